#!/usr/bin/env bash
# Builds Quiver, checks its formatting, runs every test project, then runs the game windowed under Xvfb and checks its
# screenshot, and runs a published copy from another folder. Saves go to a temporary XDG_DATA_HOME.
# Installs what a fresh machine lacks when it can. Ends with one line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

passed=0
failed=0
log_dir=$(mktemp -d)
# every run of the game and the tests keeps its saves and log here, never in the user's own folder
export XDG_DATA_HOME="$log_dir/data"
mkdir -p "$XDG_DATA_HOME"

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
# the screenshot and window checks are python scripts
command -v python3 >/dev/null 2>&1 || need_pkgs+=(python3)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need_pkgs+=(libgl1-mesa-dri)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need_pkgs+=(fonts-dejavu-core)
[ -e /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need_pkgs+=(fonts-droid-fallback)
# the pointer checks send clicks through XTest; the window reads quick clicks through XInput 2
ls /usr/lib/*/libXtst.so.6 >/dev/null 2>&1 || need_pkgs+=(libxtst6)
ls /usr/lib/*/libXi.so.6 >/dev/null 2>&1 || need_pkgs+=(libxi6)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need_pkgs[*]}"
    (apt-get install -y --no-install-recommends "${need_pkgs[@]}" >"$log_dir/apt.log" 2>&1 ||
      { apt-get update >>"$log_dir/apt.log" 2>&1 && apt-get install -y --no-install-recommends "${need_pkgs[@]}" >>"$log_dir/apt.log" 2>&1; }) ||
      echo "warning: could not install ${need_pkgs[*]} (see $log_dir/apt.log)"
  else
    echo "warning: missing ${need_pkgs[*]}; install them to run the screenshot check"
  fi
fi

# audio opens on ALSA's null device when no sound card is present
alsa_conf="$log_dir/asound.conf"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$alsa_conf"
export ALSA_CONFIG_PATH="$alsa_conf"

if ! dotnet build Quiver.slnx -c Release -nologo -v q >"$log_dir/build.log" 2>&1; then
  grep -E 'error' "$log_dir/build.log" | sort -u | head -40
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

# the code keeps the formatting .editorconfig describes
if dotnet format Quiver.slnx --verify-no-changes --no-restore >"$log_dir/format.log" 2>&1; then
  echo "format: no changes needed"
  passed=$((passed + 1))
else
  echo "format: dotnet format --verify-no-changes wants changes (run dotnet format Quiver.slnx):"
  grep -E ': (error|warning) ' "$log_dir/format.log" | sed "s#$PWD/##; s# \[.*##" | sort -u | head -20
  failed=$((failed + 1))
fi

for proj in tests/*/*.csproj; do
  name=$(basename "$proj" .csproj)
  out="$log_dir/$name.log"
  results="$log_dir/$name"
  dotnet test "$proj" -c Release --no-build -nologo --logger "trx;LogFileName=$name.trx" \
    --results-directory "$results" >"$out" 2>&1
  rc=$?
  trx="$results/$name.trx"
  if [ -f "$trx" ]; then
    counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
    p=$(echo "$counters" | sed -n 's/.* passed="\([0-9]*\)".*/\1/p')
    f=$(echo "$counters" | sed -n 's/.* failed="\([0-9]*\)".*/\1/p')
    echo "$name: ${p:-0} passed, ${f:-0} failed"
    if [ "${f:-0}" != 0 ]; then grep -E '^\s+Failed ' "$out" | head -40; fi
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0}))
  elif grep -q 'No test is available' "$out"; then
    echo "$name: no tests yet"
  else
    echo "$name: did not run (exit $rc)"; tail -n 30 "$out"; failed=$((failed + 1))
  fi
done

# the committed content/ is what its generators write
if [ -x ./tools/content-check.sh ]; then
  if ./tools/content-check.sh; then passed=$((passed + 1)); else failed=$((failed + 1)); fi
fi

if [ -x ./tools/screenshot-check.sh ]; then
  if ./tools/screenshot-check.sh "$log_dir"; then passed=$((passed + 1)); else failed=$((failed + 1)); fi
fi
if [ -x ./tools/publish-check.sh ]; then
  if ./tools/publish-check.sh "$log_dir"; then passed=$((passed + 1)); else failed=$((failed + 1)); fi
fi
if [ -x ./tools/window-check.sh ]; then
  if ./tools/window-check.sh "$log_dir"; then passed=$((passed + 1)); else failed=$((failed + 1)); fi
fi
if [ -x ./tools/ui-input-check.sh ]; then
  if ./tools/ui-input-check.sh "$log_dir"; then passed=$((passed + 1)); else failed=$((failed + 1)); fi
fi

echo "$passed passed, $failed failed"
[ "$failed" = 0 ]

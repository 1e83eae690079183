#!/usr/bin/env bash
# Publishes Quiver.App into a fresh folder and runs the published game headless for a few frames from
# another working directory, so the folder is known to run from anywhere with its content beside it.
# Usage: tools/publish-check.sh [LOG_DIR]. Exit 0 when the published run passes.
set -uo pipefail
cd "$(dirname "$0")/.."

log_dir=${1:-$(mktemp -d)}
mkdir -p "$log_dir"
# the game keeps its saves and log in the run's own folder, never in the user's (test.sh uses the same one)
export XDG_DATA_HOME="$log_dir/data"
mkdir -p "$XDG_DATA_HOME"
out="$log_dir/published"
log="$log_dir/publish.log"
rm -rf "$out"

# the content lands beside the executable whether the output folder is given relative or absolute
for dir in "$out/" "bin/somewhere/"; do
  case "$dir" in /*) want=$(realpath -m "$dir")/content ;; *) want=$(realpath -m "src/Quiver.App/$dir")/content ;; esac
  got=$(dotnet msbuild src/Quiver.App/Quiver.App.csproj -nologo -t:QuiverResolveContentTool -p:Configuration=Release \
    "-p:OutDir=$dir" -getProperty:QuiverContentOutput 2>>"$log")
  if [ "$got" != "$want" ]; then
    echo "publish: with OutDir $dir the content would go to \"$got\", not \"$want\""
    exit 1
  fi
done

if ! dotnet publish src/Quiver.App -c Release -o "$out" -nologo -v q >"$log" 2>&1; then
  echo "publish: dotnet publish failed (see $log)"
  grep -E 'error' "$log" | sort -u | head -20
  exit 1
fi
if [ ! -f "$out/content/scene/Game.json" ]; then
  echo "publish: $out has no content/scene/Game.json beside the executable"
  exit 1
fi

# a working directory with nothing of the game in it
elsewhere=$(mktemp -d)
(cd "$elsewhere" && timeout 120 dotnet "$out/Quiver.App.dll" --headless --frames 30) >>"$log" 2>&1
rc=$?
rm -rf "$elsewhere"
if [ $rc != 0 ]; then
  echo "publish: the published game exited with $rc when run from another folder (see $log)"
  tail -n 20 "$log"
  exit 1
fi
echo "publish: the published folder runs from anywhere"

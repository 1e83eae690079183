#!/usr/bin/env bash
# Runs the built app windowed under Xvfb for a few hundred frames, writes a screenshot and checks that
# it is a real picture (many colours, not one flat fill) the right way round, then does the same for a battle
# frame of the game scene.
# Usage: tools/screenshot-check.sh [LOG_DIR]
# Expects a Release build (test.sh makes one). Exit 0 when the screenshot passes.
set -uo pipefail
cd "$(dirname "$0")/.."

log_dir=${1:-$(mktemp -d)}
mkdir -p "$log_dir"
shot="$log_dir/screenshot.png"
log="$log_dir/screenshot.log"
app=src/Quiver.App/bin/Release/net10.0/Quiver.App.dll
# the viewer scene until the game scene draws its field
scene_args=(--scene viewer)

if [ ! -f "$app" ]; then
  echo "screenshot: $app is missing; build with: dotnet build Quiver.slnx -c Release"
  exit 1
fi
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "screenshot: xvfb-run is missing (apt-get install xvfb xauth)"
  exit 1
fi

rm -f "$shot"
timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$app" "${scene_args[@]}" --frames 300 --screenshot "$shot" --at-frame 240 >"$log" 2>&1
rc=$?
if [ $rc != 0 ]; then
  echo "screenshot: the app exited with $rc (see $log)"
  tail -n 20 "$log"
  exit 1
fi
if [ ! -s "$shot" ]; then
  echo "screenshot: no PNG written (see $log)"
  exit 1
fi
if ! python3 tools/png-check.py "$shot" 8 >>"$log" 2>&1; then
  echo "screenshot: $shot looks blank or broken"
  tail -n 3 "$log"
  exit 1
fi
summary=$(tail -n 1 "$log")
# the viewer's cone and cylinder stand at +x: nothing may come out mirrored or upside down
if ! python3 tools/orientation-check.py "$shot" >>"$log" 2>&1; then
  echo "screenshot: $shot is the wrong way round"
  tail -n 1 "$log"
  exit 1
fi

# the battle in the game scene: an endless run with the stand-in archer, so zombies walk, arrows fly and the
# dead fall as ragdolls; the picture must be real and the right way round
battle_shot="$log_dir/battle.png"
battle_log="$log_dir/battle.log"
rm -f "$battle_shot"
if ! timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$app" --endless --autoplay --screenshot "$battle_shot" --at-frame 300 >"$battle_log" 2>&1; then
  echo "screenshot: the battle failed in the window (see $battle_log)"
  tail -n 20 "$battle_log"
  exit 1
fi
if [ ! -s "$battle_shot" ] || ! python3 tools/png-check.py "$battle_shot" 8 >>"$battle_log" 2>&1; then
  echo "screenshot: $battle_shot is missing, blank or broken"
  tail -n 3 "$battle_log"
  exit 1
fi
battle_summary=$(tail -n 1 "$battle_log")
if ! python3 tools/orientation-check.py --battle "$battle_shot" content/scene/Game.json >>"$battle_log" 2>&1; then
  echo "screenshot: $battle_shot is the wrong way round"
  tail -n 1 "$battle_log"
  exit 1
fi
echo "screenshot: ok, $summary; battle: $battle_summary"

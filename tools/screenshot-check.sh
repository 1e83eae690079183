#!/usr/bin/env bash
# Runs the built app windowed under Xvfb for a few hundred frames, writes a screenshot and checks that
# it is a real picture (many colours, not one flat fill) the right way round, does the same for the UI viewer,
# then runs the game scene windowed
# for 120 frames.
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

# the UI viewer: a real picture, the right way round (its green "Play" button at the top left)
ui_shot="$log_dir/uiviewer.png"
ui_log="$log_dir/uiviewer.log"
rm -f "$ui_shot"
if ! timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$app" --scene uiviewer --frames 90 --screenshot "$ui_shot" --at-frame 60 >"$ui_log" 2>&1 || [ ! -s "$ui_shot" ]; then
  echo "screenshot: the UI viewer wrote no picture (see $ui_log)"
  tail -n 20 "$ui_log"
  exit 1
fi
if ! python3 tools/png-check.py "$ui_shot" 8 >>"$ui_log" 2>&1 || ! python3 tools/ui-orientation-check.py "$ui_shot" >>"$ui_log" 2>&1; then
  echo "screenshot: $ui_shot looks blank, broken or the wrong way round"
  tail -n 2 "$ui_log"
  exit 1
fi

# the game scene must also boot and run windowed (it draws little yet, so no picture check)
game_log="$log_dir/game-window.log"
if ! timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app" --frames 120 >"$game_log" 2>&1; then
  echo "screenshot: the game scene failed in the window (see $game_log)"
  tail -n 20 "$game_log"
  exit 1
fi
echo "screenshot: ok, $summary; the UI viewer drew the right way round; the game scene ran 120 frames in the window"

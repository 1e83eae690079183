#!/usr/bin/env bash
# Pictures of the day light under Xvfb: a battle at the start of a day and near its end (the day light held
# at 0.88 of the day), one in rain, and the menu scene with its falling ragdolls; each must be a real picture,
# and the day's end must read darker than its start. Called by tools/screenshot-check.sh.
# Usage: tools/daylight-shots.sh LOG_DIR
set -uo pipefail
cd "$(dirname "$0")/.."
log_dir=${1:?usage: daylight-shots.sh LOG_DIR}
app=src/Quiver.App/bin/Release/net10.0/Quiver.App.dll

shot() { # name frame args...
  local name=$1 frame=$2 out="$log_dir/daylight-$1.png"
  shift 2
  rm -f "$out"
  # one at a time: a slow software-rendered frame is a long step of game time, and the battle must not be lost yet
  if ! XDG_DATA_HOME=$(mktemp -d) timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet "$app" "$@" --screenshot "$out" --at-frame "$frame" >"$out.log" 2>&1 \
      || ! python3 tools/png-check.py "$out" 8 >>"$out.log" 2>&1; then
    echo "screenshot: the $name picture failed (see $out.log)"
    tail -n 3 "$out.log"
    return 1
  fi
}
shot start 150 --battle --autoplay --day-light 0 || exit 1
shot dusk 150 --battle --autoplay --day-light 0.88 || exit 1
shot rain 150 --battle --autoplay --rain || exit 1
shot menu 450 --tour menu || exit 1
if ! python3 tools/daylight-check.py "$log_dir/daylight-start.png" "$log_dir/daylight-dusk.png" >>"$log_dir/daylight-dusk.png.log" 2>&1; then
  echo "screenshot: $log_dir/daylight-dusk.png does not read as the day's end"
  tail -n 2 "$log_dir/daylight-dusk.png.log"
  exit 1
fi

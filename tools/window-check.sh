#!/usr/bin/env bash
# Runs the built app windowed under Xvfb and checks that focus loss and minimising pause it, focus and
# restoring resume it, and closing the window quits it (tools/window-check.py drives the window).
# Usage: tools/window-check.sh [LOG_DIR]. Expects a Release build (test.sh makes one). Exit 0 when it passes.
set -uo pipefail
cd "$(dirname "$0")/.."

log_dir=${1:-$(mktemp -d)}
mkdir -p "$log_dir"
# the game keeps its saves and log in the run's own folder, never in the user's (test.sh uses the same one)
export XDG_DATA_HOME="$log_dir/data"
mkdir -p "$XDG_DATA_HOME"
log="$log_dir/window-check.log"
app=src/Quiver.App/bin/Release/net10.0/Quiver.App.dll

if [ ! -f "$app" ]; then
  echo "window check: $app is missing; build with: dotnet build Quiver.slnx -c Release"
  exit 1
fi
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "window check: xvfb-run is missing (apt-get install xvfb xauth)"
  exit 1
fi

# far more frames than the check needs: only closing the window may end this run
timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
  python3 tools/window-check.py dotnet "$app" --scene viewer --frames 1000000 >"$log" 2>&1
rc=$?
grep '^window check:' "$log" | head -n 1
if [ $rc != 0 ]; then
  grep -q '^window check:' "$log" || { echo "window check: failed with $rc (see $log)"; tail -n 20 "$log"; }
  exit 1
fi

#!/usr/bin/env bash
# Runs the UI viewer windowed under Xvfb and drives it with real pointer input (tools/ui-input-check.py):
# a click on a button and a drag that scrolls a list must arrive through the window's input path.
# Usage: tools/ui-input-check.sh [LOG_DIR]. Expects a Release build (test.sh makes one). Exit 0 when it passes.
set -uo pipefail
cd "$(dirname "$0")/.."

log_dir=${1:-$(mktemp -d)}
mkdir -p "$log_dir"
log="$log_dir/ui-input-check.log"
app=src/Quiver.App/bin/Release/net10.0/Quiver.App.dll

if [ ! -f "$app" ]; then
  echo "ui input check: $app is missing; build with: dotnet build Quiver.slnx -c Release"
  exit 1
fi
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "ui input check: xvfb-run is missing (apt-get install xvfb xauth)"
  exit 1
fi

timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
  python3 tools/ui-input-check.py dotnet "$app" --scene uiviewer --frames 1000000 >"$log" 2>&1
rc=$?
grep '^ui input check:' "$log" | head -n 1
if [ $rc != 0 ]; then
  grep -q '^ui input check:' "$log" || { echo "ui input check: failed with $rc (see $log)"; tail -n 20 "$log"; }
  exit 1
fi

#!/usr/bin/env bash
# Runs the built app windowed under Xvfb for a few hundred frames, writes a screenshot and checks that
# it is a real picture (many colours, not one flat fill) the right way round, then does the same for a battle
# frame of the game scene, then plays the screen tour (--tour) to each screen in English and Chinese and checks
# each picture the same way (tools/screen-check.py knows which side each screen's marker sits on), checks that
# each camera effect changes the effects scene's picture, then runs the game scene windowed for 120 frames.
# Usage: tools/screenshot-check.sh [LOG_DIR]
# Expects a Release build (test.sh makes one). Exit 0 when the screenshot passes.
set -uo pipefail
cd "$(dirname "$0")/.."

log_dir=${1:-$(mktemp -d)}
mkdir -p "$log_dir"
# the game keeps its saves and log in the run's own folder, never in the user's (test.sh uses the same one)
export XDG_DATA_HOME="$log_dir/data"
mkdir -p "$XDG_DATA_HOME"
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
# the UI viewer too: a real picture, the right way round (its green "Play" button at the top left)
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
  echo "screenshot: $ui_shot (the UI viewer) looks blank, broken or the wrong way round"
  tail -n 2 "$ui_log"
  exit 1
fi
# the UI viewer's second page through real clicks: its lists, the particles clipped in their panel and drawn
# between two of its widgets, and the screen fade (tools/ui-toolkit-check.py reads the window's picture)
toolkit_log="$log_dir/uiviewer-toolkit.log"
if ! timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
    python3 tools/ui-toolkit-check.py "$log_dir" dotnet "$app" --scene uiviewer --frames 1000000 >"$toolkit_log" 2>&1; then
  echo "screenshot: the UI viewer's lists, clipped effect or fade failed (see $toolkit_log)"
  tail -n 5 "$toolkit_log"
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

# the screens, each reached by the scripted tour on a scratch save folder, in English and in Chinese (a speech
# bubble on the menu, a won day's scene behind its result, a given-up day, the coins page's video overlay among them)
stops=(splash menu menu-bubble battle pause revive result giveup settings video offline arrows-locked arrows-unlockable arrows-upgradable arrows-top)
tour_failed=0
tour_one() {
  local stop=$1 lang=$2 frame=100 out="$log_dir/screen-$1-$2.png"
  [ "$stop" = splash ] && frame=20
  local try
  for try in 1 2; do
    rm -f "$out"
    XDG_DATA_HOME=$(mktemp -d) timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet "$app" --tour "$stop" --language "$lang" --screenshot "$out" --at-frame $frame >"$out.log" 2>&1 && break
    # many servers start at once: a display taken between xvfb-run's choice and its start is tried once more
    grep -q "Failed to open display" "$out.log" || return 1
  done
  python3 tools/png-check.py "$out" 8 >>"$out.log" 2>&1 || return 1
  # the check reads the run's log (the tour writes what a picture cannot show), then adds its verdict to it
  python3 tools/screen-check.py "$stop" "$out" "$out.log" >"$out.check" 2>&1
  local rc=$?
  cat "$out.check" >>"$out.log"
  return $rc
}
for lang in English Chinese; do
  pids=()
  for stop in "${stops[@]}"; do tour_one "$stop" "$lang" & pids+=($!); done
  for i in "${!pids[@]}"; do
    if ! wait "${pids[$i]}"; then
      echo "screenshot: the $lang ${stops[$i]} screen failed (see $log_dir/screen-${stops[$i]}-$lang.png.log)"
      tail -n 3 "$log_dir/screen-${stops[$i]}-$lang.png.log"
      tour_failed=1
    fi
  done
done
[ $tour_failed = 0 ] || exit 1
# the menu page blurred through the UI camera behind a message box, against the plain menu
blur_shot="$log_dir/screen-blurred.png"
if ! XDG_DATA_HOME=$(mktemp -d) timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$app" --tour blurred --screenshot "$blur_shot" --at-frame 100 >"$blur_shot.log" 2>&1 \
    || ! python3 tools/blur-check.py "$log_dir/screen-menu-English.png" "$blur_shot" >>"$blur_shot.log" 2>&1; then
  echo "screenshot: the blurred page behind a message box failed (see $blur_shot.log)"
  tail -n 3 "$blur_shot.log"
  exit 1
fi
# the menu scene's lantern clearing is lit by its baked lightmap
if ! python3 tools/lightmap-check.py "$log_dir/screen-menu-English.png" >"$log_dir/lightmap.log" 2>&1; then
  echo "screenshot: the menu's lightmapped clearing shows no baked light (see $log_dir/screen-menu-English.png)"
  cat "$log_dir/lightmap.log"
  exit 1
fi

# the day light, the rain and the menu's falling ragdolls
tools/daylight-shots.sh "$log_dir" || exit 1

# camera effects: the effects scene without effects and once under each effect, the same frame; each must
# change the picture visibly
fx_dir="$log_dir/effects"
mkdir -p "$fx_dir"
fx_shots=()
for fx in "" _glow _hdrglow _bloom _bloomhdr _vignette _distortion _mobileblur; do
  fx_shot="$fx_dir/effects$fx.png"
  rm -f "$fx_shot"
  if ! timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet "$app" --scene "effects$fx" --frames 40 --screenshot "$fx_shot" --at-frame 30 >"$fx_dir/effects$fx.log" 2>&1 || [ ! -s "$fx_shot" ]; then
    echo "screenshot: the scene effects$fx failed or wrote no picture (see $fx_dir/effects$fx.log)"
    tail -n 20 "$fx_dir/effects$fx.log"
    exit 1
  fi
  # an effect that drew nothing leaves a blank picture, which also differs from the frame without effects
  if ! python3 tools/png-check.py "$fx_shot" >"$fx_dir/effects$fx.check" 2>&1; then
    echo "screenshot: the scene effects$fx drew a blank picture (see $fx_shot)"
    cat "$fx_dir/effects$fx.check"
    exit 1
  fi
  [ -n "$fx" ] && fx_shots+=("$fx_shot")
done
if ! python3 tools/effect-diff-check.py "$fx_dir/effects.png" "${fx_shots[@]}" >"$fx_dir/diff.log" 2>&1; then
  echo "screenshot: a camera effect left the picture unchanged (pictures in $fx_dir)"
  cat "$fx_dir/diff.log"
  exit 1
fi

# the game scene from its splash must also boot and run windowed
game_log="$log_dir/game-window.log"
if ! timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app" --frames 120 >"$game_log" 2>&1; then
  echo "screenshot: the game scene failed in the window (see $game_log)"
  tail -n 20 "$game_log"
  exit 1
fi

# every arrow kind and every tool in action: an endless run with the stand-in archer playing one of them
# (--use ID; a tool is used at frame 200), pictured at a frame where it shows
arsenal=(2:150 3:150 9:170 10:130 101:228 102:235 103:232 104:420 105:260 106:212 107:214)
arsenal_failed=0
arsenal_one() {
  local id=${1%%:*} frame=${1##*:} out="$log_dir/arsenal-${1%%:*}.png"
  rm -f "$out"
  XDG_DATA_HOME=$(mktemp -d) timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$app" --endless --autoplay --use "$id" --screenshot "$out" --at-frame "$frame" >"$out.log" 2>&1 \
    && python3 tools/png-check.py "$out" 8 >>"$out.log" 2>&1
}
for start in 0 4 8; do
  pids=()
  for entry in "${arsenal[@]:$start:4}"; do arsenal_one "$entry" & pids+=("$!:${entry%%:*}"); done
  for p in "${pids[@]}"; do
    if ! wait "${p%%:*}"; then
      echo "screenshot: the arsenal picture of ${p##*:} failed (see $log_dir/arsenal-${p##*:}.png.log)"
      tail -n 3 "$log_dir/arsenal-${p##*:}.png.log"
      arsenal_failed=1
    fi
  done
done
[ $arsenal_failed = 0 ] || exit 1

echo "screenshot: ok, $summary; UI viewer page 2: $(tail -n 1 "$toolkit_log"); battle: $battle_summary; ${#stops[@]} screens in English and Chinese; $(tail -n 1 "$log_dir/lightmap.log"); $(tail -n 1 "$blur_shot.log"); ${#fx_shots[@]} camera effects change the picture; the game scene ran 120 frames in the window; ${#arsenal[@]} arrows and tools"

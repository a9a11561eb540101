#!/usr/bin/env bash
# like tools/play.sh, but: the built game directly, screenshots of the window itself, instant taps,
# and a clean end through the pause menu's Quit (so the recording is written)
set -u
out=$1; shift; mkdir -p "$out"
disp=:$((150 + RANDOM % 80))
Xvfb $disp -screen 0 1280x1024x24 -nolisten tcp >"$out/xvfb.log" 2>&1 & xvfb=$!
export DISPLAY=$disp; sleep 1
"${CREAMERY:-src/Creamery.Desktop/bin/Release/net10.0/Creamery}" "$@" >"$out/game.log" 2>&1 & game=$!
win=""
for i in $(seq 120); do win=$(xdotool search --name 'Creamery' 2>/dev/null | head -1); [ -n "$win" ] && break; sleep 0.5; done
[ -n "$win" ] || { echo "no window"; kill $game $xvfb; exit 1; }
sleep 2
eval "$(xdotool getwindowgeometry --shell "$win")"
cx=$((WIDTH / 2)); cy=$((HEIGHT * 2 / 3))
n=0
shot() { n=$((n + 1)); import -window "$win" "$out/step-$(printf %02d $n)-$1.png" 2>/dev/null; }
drag() { xdotool mousemove --window "$win" $cx $cy mousedown 1; sleep 0.15
  xdotool mousemove --window "$win" $((cx + $1)) $((cy + $2)); sleep "$3"
  xdotool mouseup 1; sleep 0.3; }
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; sleep 0.3; }
while read -r kind a b c label; do
  case "$kind" in
    drag) drag "$a" "$b" "$c";;
    key) hold "$a" "$b";;
    tap) xdotool key "$a"; sleep 0.3;;
    wait) sleep "$a";;
    click) xdotool mousemove --window "$win" "$a" "$b" click 1; sleep 0.5;;
    hold) xdotool mousemove --window "$win" "$a" "$b" mousedown 1; sleep "$c"; xdotool mouseup 1; sleep 0.3;;
    shot) ;;
    \#*) continue;;
  esac
  [ "$kind" = shot ] && shot "${a:-s}"
done < "${PLAY_SCRIPT:-/dev/stdin}"
xdotool key Escape; sleep 0.7
xdotool mousemove --window "$win" 270 592 click 1
for i in $(seq 40); do kill -0 $game 2>/dev/null || break; sleep 0.25; done
kill $game 2>/dev/null; wait $game; echo "game exit: $?"
kill $xvfb; wait $xvfb 2>/dev/null

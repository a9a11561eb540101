#!/usr/bin/env bash
# Crash test: starts the built game headless with autoplay, kills it with SIGKILL at a random moment, N times in a
# chain on the same data folder, and after every kill checks that the progress on disk loads, that it is the last
# write the game reported (or the one after it: never more than a second of play behind), that the shop floor's
# progress never goes back and that money never drops without a matching purchase. The next start must load it
# without a warning about a damaged file. A last start is ended with SIGTERM: it must save and exit 0.
#
# usage: tests/crash/run.sh N [--from DATA_DIR] [--min SECONDS] [--max SECONDS] [--keep DIR]
#   --from   start from a copy of this data folder's progress (default: a fresh start)
#   --min/--max  the kill comes this long after the start (default 0.3 to 3.5 s, uniformly)
set -euo pipefail
cd "$(dirname "$0")/../.."

n=${1:?usage: tests/crash/run.sh N [--from DATA_DIR] [--min S] [--max S] [--keep DIR]}
shift
from="" min=0.3 max=3.5 keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --from) from=$2; shift 2 ;;
    --min) min=$2; shift 2 ;;
    --max) max=$2; shift 2 ;;
    --keep) keep=$2; shift 2 ;;
    *) echo "unknown argument $1" >&2; exit 2 ;;
  esac
done

dotnet build src/Creamery.Desktop -c Release -v q -nologo >/dev/null
game=src/Creamery.Desktop/bin/Release/net10.0/Creamery.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data=${keep:-$work/data}
mkdir -p "$data"
if [ -n "$from" ]; then cp "$from"/prefs.json* "$data"/; fi

state=$work/state.json
fails=0 loaded=0 newer=0 same=0
behind_max=0
for ((i = 1; i <= n; i++)); do
  delay=$(python3 -c "import random; print(f'{random.uniform($min, $max):.3f}')")
  args=(--headless --autoplay --trace-saves --seed "$i" --data-dir "$data")
  [ "$i" -eq 1 ] && [ -z "$from" ] && args+=(--reset)
  dotnet "$game" "${args[@]}" >"$work/out" 2>"$work/err" &
  pid=$!
  sleep "$delay"
  kill -KILL "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  # the start before this kill read what the kill before left: it must not have found a damaged file
  if grep -qE "could not be read|journal is damaged|save file could not be read" "$work/err"; then
    echo "kill $i: the start found damaged progress: $(grep -E 'could not be read|damaged' "$work/err" | head -1)"
    fails=$((fails + 1))
  fi
  grep -q "^saved: " "$work/out" && loaded=$((loaded + 1))
  if line=$(python3 tests/crash/prefs_state.py "$data" "$work/out" "$state" "$work/next.json"); then :; else
    fails=$((fails + 1))
  fi
  [ -f "$work/next.json" ] && mv "$work/next.json" "$state"
  case "$line" in *"behind=0.000"*) same=$((same + 1)) ;; *"behind=-1.000"*) newer=$((newer + 1)) ;; esac
  echo "kill $i after ${delay} s: $line"
done
# SIGTERM (logout, shutdown) on what the last kill left: it loads without a warning about damage, stores, exits 0,
# and what it stored is its last reported write
dotnet "$game" --headless --autoplay --trace-saves --seed 0 --data-dir "$data" >"$work/out" 2>"$work/err" &
pid=$!
sleep 2
kill -TERM "$pid" 2>/dev/null || true
code=0
wait "$pid" || code=$?
if [ "$code" -ne 0 ]; then echo "SIGTERM: exit $code, not 0"; fails=$((fails + 1)); fi
if grep -qE "could not be read|damaged" "$work/err"; then echo "the last start found damaged progress"; fails=$((fails + 1)); fi
if line=$(python3 tests/crash/prefs_state.py "$data" "$work/out" "$state" "$work/next.json"); then :; else fails=$((fails + 1)); fi
case "$line" in *"behind=0.000"*) ;; *) echo "SIGTERM: the disk does not hold the last write reported"; fails=$((fails + 1)) ;; esac
echo "SIGTERM after 2 s: exit $code, $line"
echo "crash test: $n kills, $fails failure(s); $loaded runs wrote progress; on disk after a kill: the last reported write $same times, the one after it $newer times"
[ "$fails" -eq 0 ]

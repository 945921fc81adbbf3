#!/usr/bin/env bash
# The long windowed run: the game in a real window plays level after level (the autopilot drives each one for
# a while, then back to the menu and on to the next level), and the process's resident memory is sampled.
#   tests/faults/soak.sh [MINUTES] [OUT-FOLDER]      default 60 minutes, out in a fresh folder under /tmp
# LEVELS=n plays levels 1 to n over and over (default 50: every level, then from 1 again), so that a shorter run
# meets each level several times.
# Needs a display: DISPLAY as it is, else a virtual screen through xvfb-run. Writes OUT/rss.csv (seconds, kB
# resident), OUT/data/velmora.log (one "memory: scene ... ended" line a scene change: GPU objects, memory) and
# prints the figures at the end: resident memory after warm-up (the first tenth) and GPU objects per level load.
set -uo pipefail
cd "$(dirname "$0")/../.."
MINUTES=${1:-60}
OUT=${2:-$(mktemp -d /tmp/velmora-soak-XXXXXX)}
mkdir -p "$OUT/data" "$OUT/config"
[ "${SKIP_BUILD:-0}" = 1 ] || dotnet build -nologo -v quiet >/dev/null || { echo "soak: the build failed"; exit 1; }
# A copy of the build, so that building again while the soak runs does not change the running game's files.
cp -a src/Velmora/bin/Debug/net10.0 "$OUT/game"
BIN=$OUT/game

# One cycle takes about a minute of game time: a level's start, 40 s of driving, home, the level map.
cycles=$(( MINUTES + 1 ))
{
  echo "wait 9"
  echo "press GuiManager.CloseRewardPanel"
  for i in $(seq 0 $((cycles - 1))); do
    level=$(( i % ${LEVELS:-50} + 1 ))
    echo "set pref LevelPlayed 49"
    echo "press GuiManager.play"
    echo "press GuiManager.selectTrain"
    echo "press GuiManager.openLevelPanel"
    echo "press GuiManager.selectLevel $level"
    echo "wait 8"
    echo "expect scene GamePlay"
    echo "drive autopilot"
    echo "wait 40"
    echo "press GameManager.OnHomeClick"
    echo "wait 9"
    echo "expect scene MainMenu"
  done
} > "$OUT/soak.txt"

run() { XDG_CONFIG_HOME="$OUT/config" dotnet "$BIN/velmora.dll" --windowed 1280x720 --offline --data-dir "$OUT/data" --script "$OUT/soak.txt"; }
if [ -n "${DISPLAY:-}" ]; then run > "$OUT/result.txt" 2> "$OUT/stderr.txt" &
else xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -f run); OUT='$OUT' BIN='$BIN' run" > "$OUT/result.txt" 2> "$OUT/stderr.txt" &
fi
runner=$!
pid=""
for _ in $(seq 1 100); do
  pid=$(pgrep -n -f "velmora.dll --windowed 1280x720 --offline --data-dir $OUT/data" || true)
  [ -n "$pid" ] && break
  sleep 0.2
done
[ -n "$pid" ] || { echo "soak: the game did not start"; cat "$OUT/stderr.txt"; exit 1; }
start=$(date +%s)
echo "soak: $MINUTES minutes, $cycles level loads, game $pid, figures in $OUT"
: > "$OUT/rss.csv"
while kill -0 "$pid" 2>/dev/null; do
  now=$(( $(date +%s) - start ))
  [ "$now" -ge $(( MINUTES * 60 )) ] && { kill "$pid"; break; }
  rss=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null) && [ -n "$rss" ] && echo "$now,$rss" >> "$OUT/rss.csv"
  sleep 10
done
wait "$runner"
echo "soak: $(cat "$OUT/result.txt")"
# Warm-up: the first WARMUP minutes (default 10), while every kind of scene and level is met for the first time.
warm=$(( ${WARMUP:-10} * 60 ))
awk -F, -v warm=$warm '
  { t[NR] = $1; r[NR] = $2 }
  END {
    if (NR == 0) { print "soak: no samples"; exit }
    min = -1; max = 0
    for (i = 1; i <= NR; i++) if (t[i] >= warm) { if (min < 0 || r[i] < min) min = r[i]; if (r[i] > max) max = r[i] }
    printf "soak: resident memory, every 10 s after the first %d s: min %d MB, max %d MB (spread %d MB)\n", warm, min / 1024, max / 1024, (max - min) / 1024
    # the highest sample of each 10 minutes: a growth shows as a rising row
    printf "soak: highest resident memory by 10 minutes:"
    for (i = 1; i <= NR; i++) { b = int(t[i] / 600); if (r[i] > peak[b]) peak[b] = r[i]; if (b > last) last = b }
    for (b = 0; b <= last; b++) printf " %d", peak[b] / 1024
    print " MB"
  }' "$OUT/rss.csv"
# One line a level that ended (after its garbage was collected): the same moment of every cycle.
grep -o "[0-9.]* debug memory: scene 'GamePlay' ended; .*" "$OUT/data/velmora.log" | awk -v warm=$warm '
  { n++; t = $1 + 0; rss = $0; sub(/.*process /, "", rss); rss += 0; gpu = $0; sub(/.*ended; /, "", gpu); sub(/; process.*/, "", gpu)
    if (n <= 2 || n % 10 == 0) print "  level load " n " at " int(t) " s: " gpu ", process " rss " MB"
    if (t >= warm) { if (!seen || rss < lo) lo = rss; if (rss > hi) hi = rss; if (!seen) first = rss; seen = 1; lastrss = rss }
    gpus[gpu]++ }
  END {
    print "  level loads: " n
    for (g in gpus) print "  GPU after a level ended: " g " (" gpus[g] " times)"
    if (seen) printf "soak: resident memory when a level has ended, after warm-up: first %d MB, last %d MB, min %d, max %d (spread %d MB)\n", first, lastrss, lo, hi, hi - lo
  }'

#!/usr/bin/env bash
# The fault suite: what the game must survive from a careless user and a hostile file.
#   tests/faults/run.sh            the short run (CI): 30 kills, 300 mutated files, the limit and disk-full runs
#   tests/faults/run.sh --full     the full run: 200 kills, 2,960 mutated files
# SEED=n changes the fuzzers' seed (fixed by default, so a run repeats case for case); SKIP_BUILD=1 uses the
# build that is there. Prints one line of figures per part and "faults: ... failed" at the end; exits 1 when any
# case failed.
set -uo pipefail
cd "$(dirname "$0")/../.."
ROOT=$PWD
FULL=0; [ "${1:-}" = "--full" ] && FULL=1
SEED=${SEED:-20261223}
if [ $FULL = 1 ]; then KILLS=200; PROGRESS=2000; SETTINGS=320; COURSES=320; SCENARIOS=320; LAUNCHES=30
else KILLS=30; PROGRESS=120; SETTINGS=60; COURSES=60; SCENARIOS=60; LAUNCHES=8; fi

[ "${SKIP_BUILD:-0}" = 1 ] || dotnet build -nologo -v quiet >/dev/null || { echo "faults: the build failed"; exit 1; }
BIN=src/Velmora/bin/Debug/net10.0
FAULTS=tests/faults/Velmora.Faults/bin/Debug/net10.0/Velmora.Faults.dll
STRESS=tests/Velmora.PrefsStress/bin/Debug/net10.0/Velmora.PrefsStress.dll
FIX=$ROOT/tests/faults/fixtures
WORK=$(mktemp -d /tmp/velmora-faults-XXXXXX)
MOUNTED=""
cleanup() { [ -n "$MOUNTED" ] && umount "$MOUNTED" 2>/dev/null; rm -rf "$WORK"; }
trap cleanup EXIT
FAILED=0; PARTS=0
part() { PARTS=$((PARTS + 1)); if [ "$1" = 0 ]; then echo "  ok   $2"; else echo "  FAIL $2"; FAILED=$((FAILED + 1)); fi; }
game() { dotnet "$BIN/velmora.dll" "$@"; }

echo "faults: seed $SEED, $([ $FULL = 1 ] && echo full || echo short) run"

# 1. The writer killed mid-commit, again and again: the file always holds one whole frame.
dotnet "$FAULTS" kill $KILLS "$ROOT/$STRESS"; part $? "SIGKILL loop"

# 2. Mutated files through each reader (bit flips, cuts, junk, absurd numbers, byte-order marks).
dotnet "$FAULTS" progress $PROGRESS $SEED; part $? "progress files"
dotnet "$FAULTS" edges 0; part $? "a flipped bit in the first or last line, files saved by editors"
dotnet "$FAULTS" settings $SETTINGS $SEED; part $? "settings files"
dotnet "$FAULTS" courses $COURSES $SEED; part $? "course files"
dotnet "$FAULTS" scenarios $SCENARIOS $SEED; part $? "scenario files"

# 2b. A progress file damaged again before every launch: the game keeps the newest five copies as found, not one a
#     launch.
mkdir -p "$WORK/relaunch"
printf 'frames 1\n' > "$WORK/frame.txt"
for i in $(seq 1 $LAUNCHES); do
  printf 'velmora-prefs 1\ncoin_collect=%d\nbroken line\nend 2\n' "$i" > "$WORK/relaunch/progress.prefs"
  game --headless --offline --data-dir "$WORK/relaunch" --script "$WORK/frame.txt" >/dev/null 2>&1
done
copies=$(ls "$WORK/relaunch" | grep -c '^progress.prefs.damaged-')
newest=$(ls "$WORK/relaunch" | grep '^progress.prefs.damaged-' | sort -t- -k2,2 -k3,3n | tail -1)
echo "$LAUNCHES launches with a damaged file: $copies damaged copies kept, the newest holds coin_collect=$(sed -n 's/^coin_collect=//p' "$WORK/relaunch/$newest")"
[ "$copies" = 5 ] && grep -q "^coin_collect=$LAUNCHES$" "$WORK/relaunch/$newest"; part $? "damaged copies kept to the newest five"

# 3. Scenario files through the command line: a wait beyond reason, and junk echoed without its control bytes.
out=$(game --headless --offline --data-dir "$WORK/d1" --script "$FIX/wait-1e300.txt" 2>/dev/null); code=$?
echo "scenario wait 1e300: exit $code: $out"
[ $code = 1 ] && [[ "$out" == *"absurd number of seconds"* ]]; part $? "wait 1e300 refused as absurd"
out=$(game --headless --offline --data-dir "$WORK/d2" --script "$FIX/scenarios/junk-control.txt" 2>/dev/null); code=$?
echo "scenario junk: exit $code: $out"
[ $code = 1 ] && ! printf '%s' "$out" | grep -q $'\x1b'; part $? "junk script echoed without control characters"

# 4. File-size limits as a player meets them, with no runtime variable set: 0 (every save fails: the game plays on,
#    says so once per writer and keeps the last good file), 4 KiB and 1 MiB (below what the runtime itself needed to
#    start), 5 MiB (what its compiled code reached while a level was built). The output goes to pipes (a file would
#    be under the limit as well).
printf 'wait 4.5\nset pref coin_collect 5\n' > "$WORK/seed.txt"
game --headless --offline --data-dir "$WORK/fsize0" --script "$WORK/seed.txt" >/dev/null 2>&1   # a good file first
cp "$WORK/fsize0/progress.prefs" "$WORK/fsize0.before"
for blocks in 0 4 1024 5120; do
  out=$(env -u DOTNET_EnableWriteXorExecute -u COMPlus_EnableWriteXorExecute sh -c 'ulimit -f "$0" && exec "$@"' "$blocks" \
    dotnet "$BIN/velmora.dll" --headless --offline --data-dir "$WORK/fsize$blocks" --script "$FIX/save-while-failing.txt" \
    2> >(cat > "$WORK/fsize$blocks.err")); code=$?
  sleep 0.2   # the log's reader finishes
  fails=$(grep -c "failed\|could not write" "$WORK/fsize$blocks.err")
  if [ "$blocks" = 0 ]; then
    same=$(cmp -s "$WORK/fsize0.before" "$WORK/fsize0/progress.prefs" && echo kept || echo CHANGED)
    echo "size limit 0: exit $code (153 would be the signal), $out, $fails write failures reported, last good progress file $same"
    [ $code = 0 ] && [[ "$out" == *"steps ok"* ]] && [ "$fails" -ge 3 ] && [ "$same" = kept ]; part $? "file-size limit 0"
  else
    saved=$(grep -c "^coin_collect=777$" "$WORK/fsize$blocks/progress.prefs" 2>/dev/null)
    echo "size limit $((blocks)) KiB: exit $code (137 or 134 would be the runtime failing), $out, progress saved: ${saved:-0}"
    [ $code = 0 ] && [[ "$out" == *"steps ok"* ]] && [ "${saved:-0}" = 1 ]; part $? "file-size limit $blocks KiB"
  fi
done

# 4b. Two copies on one data folder: started together, one plays and the other says so and writes nothing; a player
#     who starts a second copy in a window gets the message in a dialog, and it quits with 0 when OK is pressed.
printf 'wait 4.5\nset pref coin_collect 111\nwait 900\n' > "$WORK/copy-a.txt"
printf 'wait 4.5\nset pref LevelPlayed 9\nwait 900\n' > "$WORK/copy-b.txt"
game --headless --offline --data-dir "$WORK/two" --script "$WORK/copy-a.txt" > "$WORK/copy-a.out" 2> "$WORK/copy-a.err" & a=$!
game --headless --offline --data-dir "$WORK/two" --script "$WORK/copy-b.txt" > "$WORK/copy-b.out" 2> "$WORK/copy-b.err" & b=$!
wait $a; ca=$?; wait $b; cb=$?
keys=$(grep -c "^coin_collect=111$\|^LevelPlayed=9$" "$WORK/two/progress.prefs")
told=$(cat "$WORK/copy-a.err" "$WORK/copy-b.err" | grep -c "another copy of the game is running")
echo "two copies started together: exits $ca and $cb, $told told another copy runs, keys of one copy in the file: $keys"
[ $((ca + cb)) = 1 ] && [ "$told" = 1 ] && [ "$keys" = 1 ]; part $? "two copies on one data folder"
if command -v xvfb-run >/dev/null 2>&1 && command -v xdotool >/dev/null 2>&1; then
  printf 'wait 4.5\nwait 25\n' > "$WORK/first.txt"
  XDG_CONFIG_HOME="$WORK/config" xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
    dotnet "$0/velmora.dll" --windowed 800x450 --offline --data-dir "$1/win" --script "$1/first.txt" > "$1/first.out" 2>&1 &
    first=$!
    sleep 6
    dotnet "$0/velmora.dll" --data-dir "$1/win" > "$1/second.out" 2>&1 &
    second=$!
    for _ in $(seq 1 100); do xdotool search --pid $second --name Velmora >/dev/null 2>&1 && break; sleep 0.2; done
    sleep 2
    xdotool mousemove 640 360; xdotool key Return
    for _ in $(seq 1 50); do kill -0 $second 2>/dev/null || break; sleep 0.2; done
    kill -0 $second 2>/dev/null && { echo "the dialog did not close" >> "$1/second.out"; kill $second; }
    wait $second; echo "exit $?" >> "$1/second.out"
    kill $first; wait $first' "$BIN" "$WORK"
  rotated=$([ -e "$WORK/win/velmora.1.log" ] && echo "turned over" || echo "untouched")
  echo "a second copy in a window: $(tr '\n' ' ' < "$WORK/second.out"); the first copy's log $rotated"
  grep -q "another copy of the game is running" "$WORK/second.out" && grep -q "^exit 0$" "$WORK/second.out" && [ "$rotated" = untouched ]
  part $? "a second copy in a window: a dialog, exit 0"
else
  echo "a second copy in a window: skipped (needs xvfb-run and xdotool)"
fi

# 5. Disk full: a 256 KiB memory disk, filled up, as the data folder (root only).
if [ "$(id -u)" = 0 ] && mkdir -p "$WORK/full" && mount -t tmpfs -o size=256k tmpfs "$WORK/full" 2>/dev/null; then
  MOUNTED="$WORK/full"
  mkdir -p "$WORK/full/data"
  game --headless --offline --data-dir "$WORK/full/data" --script "$FIX/save-while-failing.txt" >/dev/null 2>&1   # a first save that fits
  cp "$WORK/full/data/progress.prefs" "$WORK/progress.before"
  dd if=/dev/zero of="$WORK/full/filler" bs=4k 2>/dev/null
  out=$(game --headless --offline --data-dir "$WORK/full/data" --script "$FIX/save-while-failing.txt" 2>"$WORK/full.err"); code=$?
  fails=$(grep -c "failed\|could not write\|cannot write" "$WORK/full.err")
  same=$(cmp -s "$WORK/progress.before" "$WORK/full/data/progress.prefs" && echo kept || echo CHANGED)
  echo "disk full: exit $code, $out, $fails write failures reported, last good progress file $same"
  [ $code = 0 ] && [[ "$out" == *"steps ok"* ]] && [ "$same" = kept ]; part $? "disk full"
  # F12 in a window on the full disk: no empty picture is left, and each failure is told. Then the disk has room
  # again while the game runs: the log lines of the full time reach the file, and the runs on the full disk have
  # pushed no good log out.
  if command -v xvfb-run >/dev/null 2>&1 && command -v xdotool >/dev/null 2>&1; then
    XDG_CONFIG_HOME="$WORK/config" xvfb-run -a -s "-screen 0 1280x720x24" tests/faults/press-f12.sh "$WORK/full/data" "$BIN/velmora.dll" "$WORK/f12" "$WORK/full/filler"
    told=$(grep -c "screenshot not saved" "$WORK/f12.err")
    left=$(find "$WORK/full/data" -name '*.png*' | wc -l)
    echo "F12 on a full disk: $(cat "$WORK/f12.out"), 3 presses, $told told as not saved, $left picture files left"
    [ "$told" = 3 ] && [ "$left" = 0 ]; part $? "F12 on a full disk"
    late=$(grep -c "works again" "$WORK/full/data/velmora.log")
    early=$(grep -c "info  scene Splash" "$WORK/full/data/velmora.log")
    good=$(grep -c "LevelStart1" "$WORK/full/data/velmora.1.log")
    echo "log on a full disk, then room: lines of the full time in the file: $early, told working again: $late, the good run's log still velmora.1.log: $good"
    [ "$late" -ge 1 ] && [ "$early" = 1 ] && [ "$good" -ge 1 ]; part $? "the log on a full disk"
  else
    echo "F12 on a full disk: skipped (needs xvfb-run and xdotool)"
  fi
  umount "$WORK/full"; MOUNTED=""
else
  echo "disk full: skipped (needs root to mount a small memory disk)"
fi

# 6. Course limits and a broken route, through a copy of the game whose course files are changed.
cp -a "$BIN" "$WORK/game"
python3 - "$WORK/game/content/courses/level05.json" <<'PY' 2>/dev/null || awk 'BEGIN{printf "{\"level\": 5, \"setting\": \"countryside\", \"roadWidth\": 11, \"start\": 10, \"finish\": 99000, \"path\": ["; for(i=0;i<100000;i++){printf "%s[0, %d]", (i?",":""), 6*i}; printf "], \"hazards\": []}"}' > "$WORK/game/content/courses/level05.json"
import sys
pts = ",".join(f"[0, {6 * i}]" for i in range(100000))
open(sys.argv[1], "w").write('{"level": 5, "setting": "countryside", "roadWidth": 11, "start": 10, "finish": 99000, "path": [' + pts + '], "hazards": []}')
PY
start=$(date +%s%N)
out=$(dotnet "$WORK/game/velmora.dll" --validate 2>&1); code=$?
ms=$(( ($(date +%s%N) - start) / 1000000 ))
echo "validate 100,000-point course: exit $code in $ms ms: $(printf '%s' "$out" | grep level05 | head -1)"
[ $code = 1 ] && printf '%s' "$out" | grep -q "level05.json.*has 100000 points; a road has at most"; part $? "--validate refuses the 100,000-point course"
printf '{ "level": 1, ' > "$WORK/game/content/courses/level01.json"
out=$(dotnet "$WORK/game/velmora.dll" --headless --offline --data-dir "$WORK/d3" --script "$FIX/level1-broken-route.txt" 2>/dev/null); code=$?
echo "broken route: exit $code: $out"
[ $code = 0 ]; part $? "a broken route is told and left for the level map"

# 7. The installer, on a package staged from this build, into a prefix with a space and '&' in it: the menu entry
#    passes desktop-file-validate (when it is there) and names the installed command, the command runs, and
#    --uninstall leaves no file behind.
pkg="$WORK/pkg"
mkdir -p "$pkg/bin" "$pkg/share/applications" "$pkg/share/metainfo"
cp -a "$BIN" "$pkg/lib"
printf '#!/bin/sh\nhere=$(dirname "$(readlink -f "$0")")\nexec "$here/../lib/velmora" "$@"\n' > "$pkg/bin/velmora"; chmod 755 "$pkg/bin/velmora"
for size in 64 128 256; do game --write-icon "$pkg/share/icons/hicolor/${size}x${size}/apps/org.velmora.Velmora.png" --icon-size $size; done
cp packaging/org.velmora.Velmora.desktop "$pkg/share/applications/"
cp packaging/org.velmora.Velmora.metainfo.xml "$pkg/share/metainfo/"
cp packaging/install.sh "$pkg/"
prefix="$WORK/my games & stuff"
sh "$pkg/install.sh" "$prefix" >/dev/null; code=$?
entry="$prefix/share/applications/org.velmora.Velmora.desktop"
exec_line=$(grep '^Exec=' "$entry")
valid=skipped; command -v desktop-file-validate >/dev/null 2>&1 && { desktop-file-validate "$entry" && valid=valid || valid=INVALID; }
runs=$("$prefix/bin/velmora" --version 2>&1)
sh "$pkg/install.sh" --uninstall "$prefix" >/dev/null; ucode=$?
left=$(find "$prefix" -mindepth 1 | wc -l)
echo "installer: exit $code, $exec_line, the entry $valid, '$runs', --uninstall exit $ucode, $left files and folders left"
[ $code = 0 ] && [ "$exec_line" = "Exec=\"$prefix/bin/velmora\"" ] && [ "$valid" != INVALID ] && [[ "$runs" == "velmora "* ]] && [ $ucode = 0 ] && [ "$left" = 0 ]
part $? "installer: a prefix with a space and '&', --uninstall"

echo "faults: $PARTS parts, $FAILED failed"
[ $FAILED = 0 ]

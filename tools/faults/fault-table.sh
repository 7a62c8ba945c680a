#!/usr/bin/env bash
# Runs the built game through the save and input faults and prints one table row per fault: what
# the player sees (a screenshot under OUT), the exit code, and the log or terminal line.
#
#   dotnet build src/NumberTrio.Desktop
#   sudo bash tools/faults/fault-table.sh [GAME_DLL] [OUT]
#
# GAME_DLL defaults to the Debug build; OUT to out/faults. Needs Xvfb (xvfb-run), and root for the
# rows that mount a full or read-only file system (they say "skipped" otherwise).
set -uo pipefail
cd "$(dirname "$0")/../.."
GAME=${1:-src/NumberTrio.Desktop/bin/Debug/net10.0/NumberTrio.dll}
OUT=${2:-out/faults}
GAME=$(realpath "$GAME")
mkdir -p "$OUT"
OUT=$(realpath "$OUT")
WORK=$(mktemp -d /tmp/numbertrio-faults-XXXXXX)
MOUNTS=()
cleanup() {
  for m in "${MOUNTS[@]}"; do umount "$m" 2>/dev/null; done
  [ -n "${XVFB_PID:-}" ] && kill "$XVFB_PID" 2>/dev/null
  rm -rf "$WORK"
}
trap cleanup EXIT

# One display for every run.
exec 9< <(Xvfb -displayfd 1 -screen 0 800x1400x24 -nolisten tcp 2>/dev/null & echo "pid $!")
read -r _ XVFB_PID <&9
read -r DISPLAY_NUMBER <&9
export DISPLAY=":$DISPLAY_NUMBER"
CAN_MOUNT=1
mkdir -p "$WORK/probe" && mount -t tmpfs -o size=64k tmpfs "$WORK/probe" 2>/dev/null && umount "$WORK/probe" || CAN_MOUNT=0

run() { # run DATA_DIR STATE_DIR SCRIPT [more flags]: the game's exit code in $CODE, its terminal in $WORK/term.txt
  local data=$1 state=$2 script=$3; shift 3
  printf '%b' "$script" > "$WORK/script.txt"
  XDG_STATE_HOME="$state" timeout 120 dotnet "$GAME" --data-dir "$data" --script "$WORK/script.txt" "$@" > "$WORK/term.txt" 2>&1
  CODE=$?
}
logline() { # the first log line matching a pattern, shortened
  grep -h -m1 -E "$1" "$WORK"/term.txt "$2"/NumberTrio/logs/*.log 2>/dev/null | sed -E 's/^[0-9-]+ [0-9:.]+ [+0-9:]+ //' | cut -c1-160 | head -1
}
row() { printf '| %s | %s | %s | `%s` |\n' "$1" "$2" "$3" "$4"; }

echo "| fault | what the player sees | exit code | log or terminal line |"
echo "|---|---|---|---|"

# 1. Two copies on one data folder.
D=$WORK/two; S=$WORK/two-state
run "$D" "$S" 'wait 0.5\n'
printf 'wait 8\n' > "$WORK/long.txt"
XDG_STATE_HOME="$S" timeout 60 dotnet "$GAME" --data-dir "$D" --script "$WORK/long.txt" > "$WORK/first.txt" 2>&1 &
FIRST=$!
sleep 3
run "$D" "$WORK/two-state2" 'wait 1\nshot '"$OUT"'/01-second-copy.png\n'
SECOND=$CODE; LINE=$(grep -m1 "already running" "$WORK/term.txt" | cut -c1-160)
wait $FIRST
row "1 two copies on one folder" "the second copy opens no window and never touches the save" "$SECOND (first: $?)" "$LINE"

# 2. A full disk under a saved game (a write that fits in the space SQLite already holds still lands,
#    so the disk is filled before the game starts).
if [ $CAN_MOUNT = 1 ]; then
  D=$WORK/full; S=$WORK/full-state; mkdir -p "$D"; mount -t tmpfs -o size=2m tmpfs "$D"; MOUNTS+=("$D")
  run "$D" "$S" 'wait 0.5\n'
  dd if=/dev/zero of="$D/filler" bs=4k 2>/dev/null
  run "$D" "$S" 'wait 2.5\nclick 360 905\nwait 2\nshot '"$OUT"'/02-disk-full.png\nwait 0.5\n'
  row "2 disk full" "a red banner: progress cannot be saved, the game keeps trying (02-disk-full.png); quitting waits 3 s and prints what was lost" "$CODE" "$(grep -m1 'could not be saved' "$WORK/term.txt" | sed "s|$WORK|…|g" | cut -c1-200)"
  rm -f "$D/filler"
else
  row "2 disk full" "skipped: this machine does not allow mounting a test file system" "-" "-"
fi

# 3. A damaged save: the message waits until the consent card is gone.
D=$WORK/damaged; S=$WORK/damaged-state
run "$D" "$S" 'wait 0.5\n'; run "$D" "$S" 'wait 0.5\n'
head -c 4096 /dev/urandom > "$D/save.db"; rm -f "$D"/save.db-wal "$D"/save.db-shm
run "$D" "$S" 'wait 2.5\nshot '"$OUT"'/03a-damaged-consent.png\nclick 360 905\nwait 1.5\nshot '"$OUT"'/03b-damaged-rate-card.png\nclick 360 842\nwait 1\nshot '"$OUT"'/03c-damaged-message.png\nwait 5\nshot '"$OUT"'/03d-damaged-still-there.png\n'
row "3 recovery message" "nothing under the consent card (03a) nor under the rate card that follows (03b); once both are answered a dialog says the save was restored (03c) and stays until OK (03d)" "$CODE" "$(logline 'damaged|Restored' "$S")"

# 4. A read-only data folder with a saved game.
if [ $CAN_MOUNT = 1 ]; then
  D=$WORK/ro-src; S=$WORK/ro-state; V=$WORK/ro
  run "$D" "$S" 'wait 0.5\n'
  mkdir -p "$V"; mount --bind "$D" "$V" && mount -o remount,ro,bind "$V"; MOUNTS+=("$V")
  BEFORE=$(cd "$D" && find . -type f -exec sha256sum {} + | sort | sha256sum)
  run "$V" "$S" 'wait 2.5\nclick 360 905\nwait 1\nclick 360 842\nwait 1\nshot '"$OUT"'/04-read-only.png\n'
  AFTER=$(cd "$D" && find . -type f -exec sha256sum {} + | sort | sha256sum)
  SAME=$([ "$BEFORE" = "$AFTER" ] && echo "not one byte changed" || echo "THE FOLDER CHANGED")
  row "4 read-only folder" "the saved progress, a banner and a dialog: progress will not be saved (04-read-only.png); $SAME" "$CODE" "$(logline 'read-only' "$S")"
else
  row "4 read-only folder" "skipped: this machine does not allow mounting a test file system" "-" "-"
fi

# 5. Bad --data-dir values.
touch "$WORK/a-file"
for dir in "$WORK/a-file" "$WORK/a-file/below" ""; do
  timeout 60 dotnet "$GAME" --data-dir "$dir" > "$WORK/term.txt" 2>&1; CODE=$?
  row "5 --data-dir '${dir/#$WORK/…}'" "no window; $(wc -l < "$WORK/term.txt") line(s) on the terminal" "$CODE" "$(head -1 "$WORK/term.txt" | sed "s|$WORK|…|g")"
done

# 6. Flags and scripts.
for flags in "--frames abc" "--bogus" "stray"; do
  # shellcheck disable=SC2086
  timeout 60 dotnet "$GAME" $flags > "$WORK/term.txt" 2>&1; CODE=$?
  row "6 $flags" "no window" "$CODE" "$(head -1 "$WORK/term.txt")"
done
D=$WORK/flags; S=$WORK/flags-state
run "$D" "$S" 'wait 1e30\n'
row "6 wait 1e30" "no window" "$CODE" "$(head -1 "$WORK/term.txt" | sed "s|$WORK|…|g")"
rm -f "$OUT/06-first-line-shot.png"
run "$D" "$S" 'shot '"$OUT"'/06-first-line-shot.png\n'
row "6 shot on the first line" "$([ -s "$OUT/06-first-line-shot.png" ] && echo "the frame is saved (06-first-line-shot.png)" || echo "NOTHING SAVED")" "$CODE" "-"
timeout 60 dotnet "$GAME" --data-dir "$D" --script "$GAME" > "$WORK/term.txt" 2>&1; CODE=$?
row "6 a binary file as script" "$(wc -c < "$WORK/term.txt") bytes on the terminal" "$CODE" "$(head -1 "$WORK/term.txt" | sed "s|$(dirname "$GAME")|…|g")"

# 7. Settings files.
D=$WORK/settings; S=$WORK/settings-state; mkdir -p "$D"
for ads in '{ not json' '[1, 2]' 'null' '{\n "bannerId": 5\n}' '{ "Primary": { "FillRate": "high" } }'; do
  printf '%b' "$ads" > "$D/ads.json"
  run "$D" "$S" 'wait 0.2\n'
  row "7 ads.json $(printf '%b' "$ads" | tr '\n' ' ')" "the game plays with the defaults" "$CODE" "$(logline 'ads.json' "$S")"
done
rm -f "$D/ads.json"
printf '{\n "PrivacyURL": "https://example.org/p",\n "storeUrl": 12\n}' > "$D/links.json"
run "$D" "$S" 'wait 0.2\n'
row "7 links.json (a key in another case, a number)" "the privacy page opens; the store page keeps its default" "$CODE" "$(logline 'links.json' "$S")"

# 8. The log cap: one 50 MB value.
D=$WORK/logcap; S=$WORK/logcap-state; mkdir -p "$D"
python3 -c "import json; print(json.dumps({'privacyUrl': 'https://example.org/' + 'x' * 50_000_000}))" > "$D/links.json"
run "$D" "$S" 'wait 0.2\n'
row "8 a 50 MB value in links.json" "the game plays; the log stays small" "$CODE" "log files: $(du -ch "$S"/NumberTrio/logs/* 2>/dev/null | tail -1 | cut -f1); $(logline 'links.json' "$S")"

# 9. A hand-edited negative balance.
D=$WORK/values; S=$WORK/values-state
run "$D" "$S" 'wait 0.5\n'
python3 -c "import sqlite3; c=sqlite3.connect('$D/save.db'); c.execute(\"INSERT OR REPLACE INTO kv VALUES('LocalData_Diamond','-500')\"); c.commit()"
run "$D" "$S" 'wait 2.5\nclick 360 905\nwait 1\nclick 360 842\nwait 0.5\nshot '"$OUT"'/09-negative-diamonds.png\n'
row "9 LocalData_Diamond = -500" "the counter shows 0 (09-negative-diamonds.png)" "$CODE" "$(logline 'LocalData_Diamond' "$S")"

# 11. SIGTERM.
D=$WORK/term; S=$WORK/term-state
printf 'wait 30\n' > "$WORK/long.txt"
XDG_STATE_HOME="$S" dotnet "$GAME" --data-dir "$D" --script "$WORK/long.txt" > "$WORK/term.txt" 2>&1 &
P=$!; sleep 8; kill -TERM $P; wait $P; CODE=$?
WAL=$([ -e "$D/save.db-wal" ] && echo "a WAL left behind" || echo "no WAL left")
row "11 SIGTERM" "the game quits as from its close button; $WAL" "$CODE" "$(logline 'Total Time' "$S")"

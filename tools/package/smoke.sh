#!/usr/bin/env bash
# Checks a linux-x64 tarball the way a player's machine meets it: unpacked into an empty folder,
# run with no .NET SDK or runtime on the path and an empty home, installed with install.sh, and
# started once under Xvfb to a screenshot. Usage: tools/package/smoke.sh NumberTrio-<v>-linux-x64.tar.gz
set -euo pipefail
tarball="$(cd "$(dirname "$1")" && pwd)/$(basename "$1")"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/home"
tar -xzf "$tarball" -C "$work"
clean=(env -i HOME="$work/home" PATH=/usr/bin:/bin)
if "${clean[@]}" sh -c 'command -v dotnet' >/dev/null; then
  echo "smoke: warning: a dotnet is on /usr/bin:/bin; the run below does not use it" >&2
fi
"${clean[@]}" "$work/NumberTrio/install.sh"
game="$work/home/.local/opt/NumberTrio/NumberTrio"
grep -q "^Exec=\"$game\"" "$work/home/.local/share/applications/numbertrio.desktop"
test -f "$work/home/.local/share/icons/hicolor/256x256/apps/numbertrio.png"
start=$(date +%s%N)
"${clean[@]}" xvfb-run -a -s "-screen 0 800x1400x24" "$game" --data-dir "$work/data" \
  --screenshot "$work/first.png" --frames 30 >"$work/run.log" 2>&1 || { cat "$work/run.log"; exit 1; }
ms=$(( ($(date +%s%N) - start) / 1000000 ))
test -s "$work/first.png"
test -f "$work/data/save.db"
cp "$work/first.png" "${SMOKE_SHOT:-/dev/null}" 2>/dev/null || true
echo "smoke: ok — unpacked $(du -sh "$work/NumberTrio" | cut -f1), installed, started and saved in ${ms} ms (Xvfb included)"
"${clean[@]}" "$work/NumberTrio/install.sh" --uninstall >/dev/null

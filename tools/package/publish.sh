#!/usr/bin/env bash
# Builds the packages players install:
#   linux-x64  self-contained, ReadyToRun composite (the game and the runtime compiled as one), as
#              NumberTrio-<version>-linux-x64.tar.gz with a .desktop entry,
#              the icon and install.sh (needs nothing on the machine but SDL2/OpenGL/OpenAL, like `dotnet run`)
#   win-x64    framework-dependent (.NET 10 runtime on the machine), ReadyToRun, as a .zip
#   osx-arm64  framework-dependent, ReadyToRun, as a .tar.gz
# Usage: tools/package/publish.sh [--out DIR] [--version V] [--only RID]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/out/package"
version=""
only=""
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
    --version) version="$2"; shift 2 ;;
    --only) only="$2"; shift 2 ;;
    -h|--help) sed -n 2,8p "$0"; exit 0 ;;
    *) echo "publish.sh: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done
if [ -z "$version" ]; then
  version="$(git -C "$root" describe --tags --always --dirty 2>/dev/null || echo dev)"
fi
case "$version" in *[!A-Za-z0-9._-]*) echo "publish.sh: version '$version' may hold only letters, digits, '.', '_' and '-'" >&2; exit 2 ;; esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project="$root/src/NumberTrio.Desktop/NumberTrio.Desktop.csproj"
stage="$out/stage"
rm -rf "$stage"
mkdir -p "$stage"

publish() { # rid self-contained dir [more properties]
  local rid="$1" self="$2" dir="$3"
  shift 3
  echo "== $rid (self-contained: $self)"
  # An incremental publish keeps the compiled images of the last one, composite or not, whatever
  # the properties say now: they are made afresh.
  rm -rf "$root/src/NumberTrio.Desktop/obj/Release/net10.0/$rid/R2R"
  # Symbols stay out of what players download; ReadyToRun spares the start-up its JIT work.
  dotnet publish "$project" -c Release -r "$rid" --self-contained "$self" \
    -p:PublishReadyToRun=true -p:DebugType=None -p:DebugSymbols=false "$@" \
    -o "$dir" --nologo -v quiet
}

want() { [ -z "$only" ] || [ "$only" = "$1" ]; }

if want linux-x64; then
  dir="$stage/NumberTrio"
  # Composite: the generic code the game instantiates over the runtime's types (collections of its
  # own structs, the tables' JSON readers) is compiled ahead too, so the start compiles about half
  # as many methods.
  publish linux-x64 true "$dir" -p:PublishReadyToRunComposite=true
  cp "$here/numbertrio.png" "$dir/numbertrio.png"
  cp "$here/numbertrio.desktop" "$dir/numbertrio.desktop"
  install -m 755 "$here/install.sh" "$dir/install.sh"
  chmod 755 "$dir/NumberTrio"
  tarball="$out/NumberTrio-$version-linux-x64.tar.gz"
  # Sorted names, fixed owner and times: the same build gives the same archive.
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime='2026-01-01 00:00Z' \
    -C "$stage" -czf "$tarball" NumberTrio
  rm -rf "$dir"
  echo "   $(du -h "$tarball" | cut -f1)  $tarball"
fi

if want win-x64; then
  dir="$stage/NumberTrio-win"
  publish win-x64 false "$dir"
  cp "$here/numbertrio.png" "$dir/numbertrio.png"
  zipfile="$out/NumberTrio-$version-win-x64.zip"
  rm -f "$zipfile"
  (cd "$dir" && python3 - "$zipfile" <<'PY'
import os, sys, zipfile
with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED) as z:
    for base, dirs, files in sorted(os.walk(".")):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(base, f)
            info = zipfile.ZipInfo(os.path.join("NumberTrio", os.path.relpath(path, ".")), (2026, 1, 1, 0, 0, 0))
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as fh:
                z.writestr(info, fh.read())
PY
  )
  rm -rf "$dir"
  echo "   $(du -h "$zipfile" | cut -f1)  $zipfile"
fi

if want osx-arm64; then
  dir="$stage/NumberTrio"
  publish osx-arm64 false "$dir"
  cp "$here/numbertrio.png" "$dir/numbertrio.png"
  tarball="$out/NumberTrio-$version-osx-arm64.tar.gz"
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime='2026-01-01 00:00Z' \
    -C "$stage" -czf "$tarball" NumberTrio
  rm -rf "$dir"
  echo "   $(du -h "$tarball" | cut -f1)  $tarball"
fi

rmdir "$stage" 2>/dev/null || true

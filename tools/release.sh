#!/usr/bin/env bash
# Release archives, one per platform, into dist/:
#   tools/release.sh VERSION [RID...]
# VERSION is the game's version (1.2.0, 1.2.0-rc.1); the build is the commit. Without RIDs it makes
# all five: linux-x64, linux-arm64, win-x64, osx-x64, osx-arm64. Each archive is self-contained (no
# .NET needed to run it): dist/emberline-VERSION-RID.tar.gz, or .zip for Windows.
#
# Native (ahead-of-time compiled) where this machine can link for the platform: linux-x64 always
# (with clang, else gcc), linux-arm64 when an aarch64 cross gcc is installed
# (apt-get install gcc-aarch64-linux-gnu). The rest, and linux-arm64 without the cross compiler, are
# ReadyToRun builds: precompiled and trimmed, with the runtime's JIT for what is not. A build that
# warns fails.
set -euo pipefail
cd "$(dirname "$0")/.."

version=${1:?"usage: tools/release.sh VERSION [RID...]"}
shift
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "release: \"$version\" is not a version like 1.2.0 or 1.2.0-rc.1" >&2
  exit 2
fi
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
build=$(git rev-parse --short=12 HEAD 2>/dev/null || echo unknown)
if [ -n "$(git status --porcelain 2>/dev/null)" ]; then
  build="$build.modified"
fi

root=$PWD
dist=$root/dist
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

# The desktop's icons, painted by the game's own recipe.
dotnet run -c Release --project src/Emberline.Desktop -v q -- --write-icons "$work/icons" >/dev/null

mode_for() {
  case $1 in
    linux-x64) echo native ;;
    linux-arm64) command -v aarch64-linux-gnu-gcc >/dev/null && echo native || echo readytorun ;;
    *) echo readytorun ;;
  esac
}

for rid in "${rids[@]}"; do
  mode=$(mode_for "$rid")
  name=emberline-$version-$rid
  out=$work/publish-$rid
  stage=$work/$name
  args=(-c Release -r "$rid" --self-contained -o "$out" -nologo
    "-p:Version=$version" "-p:InformationalVersion=$version+$build" -p:IncludeSourceRevisionInInformationalVersion=false -p:DebugType=none -p:DebugSymbols=false
    -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false)
  if [ "$mode" = native ]; then
    args+=(-p:PublishAot=true -p:StripSymbols=true)
    if [ "$rid" = linux-arm64 ]; then
      # The AOT link passes clang's --target, which a gcc cross compiler refuses: it is the target.
      mkdir -p "$work/cc"
      printf '%s\n' '#!/bin/sh' \
        'for a in "$@"; do shift; case $a in --target=*) ;; *) set -- "$@" "$a" ;; esac; done' \
        'exec aarch64-linux-gnu-gcc "$@"' >"$work/cc/aarch64-gcc"
      chmod 755 "$work/cc/aarch64-gcc"
      args+=("-p:CppCompilerAndLinker=$work/cc/aarch64-gcc" -p:ObjCopyName=aarch64-linux-gnu-objcopy)
    elif ! command -v clang >/dev/null; then
      args+=(-p:CppCompilerAndLinker=gcc)
    fi
  else
    # Trimmed as the native build is (the same code, free of trim warnings): a third of the size.
    args+=(-p:PublishReadyToRun=true -p:PublishTrimmed=true)
  fi
  echo "release: $name ($mode)"
  if ! dotnet publish src/Emberline.Desktop "${args[@]}" >"$work/$rid.log" 2>&1; then
    cat "$work/$rid.log" >&2
    echo "release: the $rid build failed" >&2
    exit 1
  fi
  if grep -E -q "warning [A-Z]+[0-9]+" "$work/$rid.log"; then
    grep -E "warning [A-Z]+[0-9]+" "$work/$rid.log" | sort -u >&2
    echo "release: the $rid build warns" >&2
    exit 1
  fi

  case $rid in
    win-*)
      # A windowed program: a double-click opens no console beside the game.
      exe=$out/Emberline.exe
      command -v file >/dev/null && echo "release: $(file -b "$exe" | cut -d, -f1)"
      if ! python3 - "$exe" <<'PY'
import struct, sys
data = open(sys.argv[1], "rb").read(4096)
pe = struct.unpack_from("<I", data, 0x3C)[0]
# The subsystem sits 68 bytes into the optional header, which follows the 4-byte signature and the 20-byte file header.
subsystem = struct.unpack_from("<H", data, pe + 24 + 68)[0]
sys.exit(0 if data[pe:pe + 4] == b"PE\0\0" and subsystem == 2 else 1)
PY
      then
        echo "release: $exe is not a windowed (GUI) program" >&2
        exit 1
      fi
      ;;
  esac

  mkdir -p "$stage"
  # The game and what it runs on; symbols stay out of the archive.
  cp -a "$out/." "$stage/"
  find "$stage" \( -name '*.dbg' -o -name '*.pdb' -o -name '*.dSYM' \) -prune -exec rm -rf {} +
  kind="native code (compiled ahead of time)"
  [ "$mode" = readytorun ] && kind="ReadyToRun (precompiled, with the .NET runtime inside)"
  sed -e "s/@VERSION@/$version ($rid)/g" -e "s/@KIND@/$kind/g" packaging/README.txt >"$stage/README.txt"
  cp LICENSE "$stage/LICENSE.txt"
  case $rid in
    linux-*)
      cp packaging/emberline.desktop "$stage/emberline.desktop"
      cp packaging/install.sh "$stage/install.sh"
      chmod 755 "$stage/install.sh" "$stage/Emberline"
      cp -r "$work/icons" "$stage/icons"
      ;;
  esac
  case $rid in
    win-*)
      rm -f "$dist/$name.zip"
      (cd "$work" && python3 -m zipfile -c "$dist/$name.zip" "$name")
      echo "release: dist/$name.zip"
      ;;
    *)
      tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$dist/$name.tar.gz" "$name"
      echo "release: dist/$name.tar.gz"
      ;;
  esac
done

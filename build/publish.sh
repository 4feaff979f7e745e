#!/usr/bin/env bash
# Release builds a player runs without the .NET SDK: ./build/publish.sh [rid…]
# (linux-x64 win-x64 osx-x64 osx-arm64 when none are given). For each one: a folder
# artifacts/GizmoCorner-VERSION-RID/ with the self-contained game, raylib's native library, a README and
# the licences, and beside it the archive (.tar.gz; .zip for Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

all=(linux-x64 win-x64 osx-x64 osx-arm64)
if [ $# -gt 0 ]; then rids=("$@"); else rids=("${all[@]}"); fi
out=${GIZMO_ARTIFACTS:-artifacts}
# ReadyToRun: compiled ahead for the game's own assemblies (the runtime's are already). Measured to bring the
# first frame forward (see the README); GIZMO_R2R=false builds without it.
r2r=${GIZMO_R2R:-true}
project=src/GizmoCorner.Desktop/GizmoCorner.Desktop.csproj
dist=build/dist

for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "Unknown target '$rid' (known: ${all[*]})" >&2; exit 2 ;; esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(dotnet msbuild "$project" -getProperty:Version)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')

size() { du -sh "$1" | cut -f1; }
summary=()

# The icon the game draws for its window, as a PNG for the Linux desktop entry and, wrapped as an .ico
# (one 256-pixel PNG image inside), for the Windows launcher.
icon="$out/gizmo-corner.png"
dotnet run --project "$project" -c Release --artifacts-path "$out/obj" -v quiet -- --write-icon "$icon" >/dev/null
le32() { printf '\\x%02x\\x%02x\\x%02x\\x%02x' $(($1 & 255)) $(($1 >> 8 & 255)) $(($1 >> 16 & 255)) $(($1 >> 24 & 255)); }
{
  printf '\x00\x00\x01\x00\x01\x00\x00\x00\x00\x00\x01\x00\x20\x00'
  printf "$(le32 "$(stat -c %s "$icon")")$(le32 22)"
  cat "$icon"
} > "$out/gizmo-corner.ico"

for rid in "${rids[@]}"; do
  name="GizmoCorner-$version-$rid"
  dir="$out/$name"
  echo "== $name"
  rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"

  extra=()
  [[ "$rid" == win-* ]] && extra+=(-p:ApplicationIcon="$out/gizmo-corner.ico")
  # Intermediate files go under artifacts/, away from the build the tests use.
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun="$r2r" -p:DebugType=embedded \
    --artifacts-path "$out/obj" -o "$dir" -v quiet -nologo "${extra[@]}"

  exe=GizmoCorner.Desktop; [ "$rid" = win-x64 ] && exe=GizmoCorner.Desktop.exe
  # The player starts "GizmoCorner"; the launcher finds GizmoCorner.Desktop.dll by the name built into it.
  mv "$dir/$exe" "$dir/${exe/.Desktop/}"
  rm -f "$dir/createdump" "$dir/createdump.exe" # the runtime's crash dumper: of no use to a player

  case "$rid" in
    linux-*) native=libraylib.so ;;
    win-*) native=raylib.dll ;;
    osx-*) native=libraylib.dylib ;;
  esac
  [ -f "$dir/$native" ] || { echo "No $native in $dir" >&2; exit 1; }

  sed "s/@VERSION@/$version/; s/@RID@/$rid/" "$dist/README.txt" > "$dir/README.txt"
  mkdir -p "$dir/licenses"
  cp "$dist"/licenses/*.txt "$dir/licenses/"
  runtime=$(sed -n 's/.*"version": *"\([^"]*\)".*/\1/p' "$dir/GizmoCorner.Desktop.runtimeconfig.json" | head -n1)
  pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  cp "$pack/LICENSE.TXT" "$dir/licenses/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  jitter=$(sed -n 's/.*"Jitter2\/\([0-9][^"]*\)".*/\1/p' "$dir/GizmoCorner.Desktop.deps.json" | head -n1)
  cp "$packages/jitter2/$jitter/LICENSE" "$dir/licenses/Jitter2-LICENSE.txt"
  cp "$packages/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" "$dir/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"

  if [[ "$rid" == linux-* ]]; then
    cp "$icon" "$dist/gizmo-corner.desktop" "$dist/install-desktop-entry.sh" "$dir/"
    chmod +x "$dir/install-desktop-entry.sh" "$dir/GizmoCorner"
  fi

  if [[ "$rid" == win-* ]]; then
    archive="$out/$name.zip"
    if command -v zip >/dev/null 2>&1; then (cd "$out" && zip -qr -9 "$archive" "$name")
    else (cd "$out" && python3 -m zipfile -c "$archive" "$name"); fi
  else
    archive="$out/$name.tar.gz"
    tar -C "$out" -czf "$archive" "$name"
  fi
  summary+=("$(printf '%-34s folder %5s   archive %5s  %s' "$name" "$(size "$dir")" "$(size "$archive")" "$archive")")
done

echo
printf '%s\n' "${summary[@]}"

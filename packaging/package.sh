#!/usr/bin/env bash
# packaging/package.sh [OUT_DIR] [TARGET...]: every package of the game, made from this tree into OUT_DIR
# (artifacts/packages by default), each named with the game's version, with their SHA-256 sums in SHA256SUMS:
#   penguin-cove-VERSION-linux-x64.tar.gz    native Linux build, its desktop entry, icons and their installer
#   penguin-cove-VERSION-windows-x64.zip     Windows build: PenguinCove.exe, a window program with the icon
#   penguin-cove-VERSION-windows-x86.zip     the same for 32-bit Windows
#   penguin-cove-VERSION-macos-arm64.zip     "Penguin Cove.app" for Macs with Apple silicon
#   penguin-cove-VERSION-macos-x64.zip       "Penguin Cove.app" for Macs with Intel processors
# TARGET picks some of linux-x64 win-x64 win-x86 osx-arm64 osx-x64 (all by default). Only the Linux build is
# compiled to native code; the others are self-contained, trimmed .NET builds (see src/PenguinCove's project).
# No debugging symbols go into a package.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/artifacts/packages}
shift || true
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 win-x86 osx-arm64 osx-x64)
for target in "${targets[@]}"; do
  case $target in linux-x64 | win-x64 | win-x86 | osx-arm64 | osx-x64) ;; *) echo "package.sh: unknown target $target (linux-x64 win-x64 win-x86 osx-arm64 osx-x64)" >&2; exit 2 ;; esac
done
command -v zip >/dev/null 2>&1 || { echo "package.sh: zip is missing (apt install zip)" >&2; exit 1; }

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$root"

version=$(dotnet msbuild src/PenguinCove -getProperty:Version | tr -d '[:space:]')
name=penguin-cove
echo "Penguin Cove $version: ${targets[*]} into $out"

dotnet build packaging/PackageTool -c Release -o "$work/tool" --nologo -v quiet >"$work/tool.log" || { cat "$work/tool.log"; exit 1; }
tool() { dotnet "$work/tool/PackageTool.dll" "$@"; }
tool icons src/Game/art/app-icon.svg "$name" "$work/icons"

publish() { # publish RID DIR [PROPERTIES...]
  local rid=$1 dir=$2
  shift 2
  dotnet publish src/PenguinCove -c Release -r "$rid" -o "$dir" --nologo -v quiet "$@" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log"; exit 1; }
  # The symbols are most of a build (the drawing library's alone is 93 MB) and no player needs them.
  find "$dir" \( -name '*.pdb' -o -name '*.dbg' \) -delete
}

made=()
for target in "${targets[@]}"; do
  case $target in
    linux-x64)
      stage="$work/$name-$version-linux-x64"
      publish "$target" "$stage"
      cp packaging/linux/penguin-cove.desktop packaging/linux/install-desktop-entry.sh "$stage/"
      mkdir -p "$stage/icons"
      cp -r "$work/icons/hicolor" "$stage/icons/"
      package="$name-$version-linux-x64.tar.gz"
      tar -C "$work" --owner=0 --group=0 -czf "$out/$package" "$(basename "$stage")"
      ;;
    win-*)
      stage="$work/$target/Penguin Cove"
      publish "$target" "$stage" -p:ApplicationIcon="$work/icons/$name.ico"
      package="$name-$version-windows-${target#win-}.zip"
      rm -f "$out/$package"
      (cd "$work/$target" && zip -qr -9 "$out/$package" "Penguin Cove")
      ;;
    osx-*)
      app="$work/$target/Penguin Cove.app"
      publish "$target" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      cp "$work/icons/$name.icns" "$app/Contents/Resources/"
      # As high as the highest lowest macOS of the bundled libraries (raylib's says 15.0).
      minimum=$(tool macos-minimum "$app"/Contents/MacOS/*.dylib "$app/Contents/MacOS/PenguinCove")
      sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_MACOS@/$minimum/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
      printf 'APPL????' >"$app/Contents/PkgInfo"
      package="$name-$version-macos-${target#osx-}.zip"
      rm -f "$out/$package"
      (cd "$work/$target" && zip -qry -9 "$out/$package" "Penguin Cove.app")
      echo "  $package needs macOS $minimum or later"
      ;;
  esac
  made+=("$package")
done

(cd "$out" && sha256sum "${made[@]}" >SHA256SUMS)
for package in "${made[@]}"; do
  printf '  %-44s %6.1f MB\n' "$package" "$(stat -c %s "$out/$package" | awk '{print $1 / 1000000}')"
done
echo "  SHA256SUMS"

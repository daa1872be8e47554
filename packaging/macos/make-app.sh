#!/usr/bin/env bash
# Makes Quillaby.app for Apple silicon Macs (or Intel ones with --rid osx-x64): the published program with its
# native libraries beside it in Contents/MacOS (so that signing the bundle signs them too: a library unpacked
# at run time would carry no signature), Info.plist and the art kit's icon as an .icns. It builds on Linux;
# signing and notarising are done on a Mac (see the README).
#
#   packaging/macos/make-app.sh [--out DIR] [--rid osx-arm64|osx-x64]     (default: out/, osx-arm64)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="$root/out"
rid="osx-arm64"
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "make-app.sh: --out needs a folder" >&2; exit 2; }; out="$2"; shift 2 ;;
    --rid)
      [ $# -ge 2 ] || { echo "make-app.sh: --rid needs osx-arm64 or osx-x64" >&2; exit 2; }
      case "$2" in osx-arm64|osx-x64) rid="$2" ;; *) echo "make-app.sh: --rid is osx-arm64 or osx-x64, not $2" >&2; exit 2 ;; esac
      shift 2 ;;
    *) echo "usage: make-app.sh [--out DIR] [--rid osx-arm64|osx-x64]" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out="$(cd "$out" && pwd)"

id="io.github.quillaby.Quillaby"
version="$(dotnet msbuild "$root/src/Quillaby/Quillaby.csproj" -getProperty:Version)"
# The oldest macOS that .NET 10 supports.
minimum="14.0"

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
app="$stage/Quillaby.app"
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
dotnet publish "$root/src/Quillaby" -c Release -r "$rid" -p:IncludeNativeLibrariesForSelfExtract=false \
  -o "$stage/publish" -nologo -v quiet
cp "$stage/publish/Quillaby" "$stage/publish/"*.dylib "$app/Contents/MacOS/"
chmod 755 "$app/Contents/MacOS/"*
dotnet run --project "$root/src/Quillaby" -c Release -v quiet -- icon --out "$app/Contents/Resources/Quillaby.icns"

cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key>
  <string>en</string>
  <key>CFBundleDisplayName</key>
  <string>Quillaby</string>
  <key>CFBundleExecutable</key>
  <string>Quillaby</string>
  <key>CFBundleIconFile</key>
  <string>Quillaby</string>
  <key>CFBundleIdentifier</key>
  <string>$id</string>
  <key>CFBundleInfoDictionaryVersion</key>
  <string>6.0</string>
  <key>CFBundleName</key>
  <string>Quillaby</string>
  <key>CFBundlePackageType</key>
  <string>APPL</string>
  <key>CFBundleShortVersionString</key>
  <string>$version</string>
  <key>CFBundleVersion</key>
  <string>$version</string>
  <key>LSApplicationCategoryType</key>
  <string>public.app-category.puzzle-games</string>
  <key>LSMinimumSystemVersion</key>
  <string>$minimum</string>
  <key>NSHighResolutionCapable</key>
  <true/>
  <key>NSSupportsAutomaticGraphicsSwitching</key>
  <true/>
</dict>
</plist>
PLIST
printf 'APPL????' > "$app/Contents/PkgInfo"

rm -rf "$out/Quillaby.app"
mv "$app" "$out/Quillaby.app"
echo "$out/Quillaby.app"

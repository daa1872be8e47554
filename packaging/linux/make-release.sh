#!/usr/bin/env bash
# Makes the Linux release archive in one command: the single-file program for linux-x64, install.sh with
# the desktop entry, the metainfo and the icons it installs, the README and the licence.
#
#   packaging/linux/make-release.sh [--out DIR]     (default: out/, under the sources)
# prints the archive's path on its last line.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="$root/out"
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "make-release.sh: --out needs a folder" >&2; exit 2; }; out="$2"; shift 2 ;;
    *) echo "usage: make-release.sh [--out DIR]" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out="$(cd "$out" && pwd)"

id="io.github.quillaby.Quillaby"
version="$(dotnet msbuild "$root/src/Quillaby/Quillaby.csproj" -getProperty:Version)"
# The metainfo's newest release is this version: the software centres show it as the one installed.
newest="$(grep -o '<release version="[^"]*"' "$root/packaging/linux/$id.metainfo.xml" | head -1 | cut -d'"' -f2)"
if [ "$newest" != "$version" ]; then
  echo "make-release.sh: the metainfo's newest release is $newest, the program's version $version: add a <release> for it" >&2
  exit 1
fi

name="quillaby-$version-linux-x64"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
dir="$stage/$name"
mkdir -p "$dir"
dotnet publish "$root/src/Quillaby" -c Release -r linux-x64 -o "$stage/publish" -nologo -v quiet
install -m 755 "$stage/publish/Quillaby" "$dir/Quillaby"
install -m 755 "$root/packaging/linux/install.sh" "$dir/install.sh"
install -m 644 "$root/packaging/linux/$id.desktop" "$root/packaging/linux/$id.metainfo.xml" "$dir/"
cp -R "$root/packaging/linux/icons" "$dir/icons"
install -m 644 "$root/README.md" "$dir/README.md"
licence=""
for f in LICENSE LICENSE.md LICENSE.txt COPYING; do
  [ -f "$root/$f" ] && { install -m 644 "$root/$f" "$dir/$f"; licence="$f"; break; }
done
[ -n "$licence" ] || echo "make-release.sh: the sources hold no licence file (LICENSE): the archive carries none" >&2

archive="$out/$name.tar.gz"
tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$archive.new" "$name"
mv -f "$archive.new" "$archive"
echo "$archive"

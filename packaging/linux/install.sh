#!/usr/bin/env bash
# Installs Quillaby for the desktop's menus: the program, its desktop entry, its AppStream metainfo and its
# icons, into a prefix (default ~/.local). Run from the unpacked release (the program beside this script)
# or from packaging/linux of the sources with --binary. --uninstall removes exactly what the install put
# there: the files it wrote and the folders it had to make, listed in a record kept in the prefix.
#
#   install.sh [--prefix P] [--binary FILE]
#   install.sh --uninstall [--prefix P]
set -euo pipefail

id="io.github.quillaby.Quillaby"
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
prefix="${HOME:?HOME is not set}/.local"
binary=""
uninstall=""

usage() { echo "usage: install.sh [--prefix P] [--binary FILE] | install.sh --uninstall [--prefix P]" >&2; exit 2; }
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] && [ -n "$2" ] || usage; prefix="$2"; shift 2 ;;
    --binary) [ $# -ge 2 ] && [ -n "$2" ] || usage; binary="$2"; shift 2 ;;
    --uninstall) uninstall="yes"; shift ;;
    -h|--help) usage ;;
    *) echo "install.sh: unknown option: $1" >&2; usage ;;
  esac
done
# One absolute prefix without a trailing slash, so every path below is plainly inside it.
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
prefix="${prefix%/}"
[ -n "$prefix" ] || { echo "install.sh: the prefix cannot be the root folder" >&2; exit 2; }
record="$prefix/share/$id/installed"

# The files an install writes, each relative to the prefix.
sizes="16 22 24 32 48 64 128 256 512"
files=("bin/Quillaby" "share/applications/$id.desktop" "share/metainfo/$id.metainfo.xml")
for n in $sizes; do files+=("share/icons/hicolor/${n}x${n}/apps/$id.png"); done

if [ -n "$uninstall" ]; then
  [ -f "$record" ] || { echo "install.sh: nothing installed in $prefix (no $record)"; exit 0; }
  # Only the files an install writes, and only folders inside the prefix, whatever the record says.
  dirs=()
  while IFS= read -r line; do
    kind="${line%% *}"; rel="${line#* }"
    case "$rel" in /*|*..*|"") continue ;; esac
    if [ "$kind" = "f" ]; then
      for f in "${files[@]}"; do
        if [ "$f" = "$rel" ] && { [ -f "$prefix/$rel" ] || [ -L "$prefix/$rel" ]; }; then rm -f "$prefix/$rel"; fi
      done
    elif [ "$kind" = "d" ]; then
      dirs+=("$rel")
    fi
  done < "$record"
  rm -f "$record"
  dirs+=("share/$id")
  # Deepest first; a folder that now holds anything else stays.
  for ((k = ${#dirs[@]} - 1; k >= 0; k--)); do rmdir "$prefix/${dirs[k]}" 2>/dev/null || true; done
  echo "Quillaby removed from $prefix"
  exit 0
fi

[ -n "$binary" ] || binary="$here/Quillaby"
[ -f "$binary" ] || { echo "install.sh: no program at $binary (give it with --binary FILE)" >&2; exit 2; }
# The desktop entry, metainfo and icons sit beside this script, in the release and in the sources alike.
for src in "$here/$id.desktop" "$here/$id.metainfo.xml"; do
  [ -f "$src" ] || { echo "install.sh: missing $src" >&2; exit 2; }
done
for n in $sizes; do
  [ -f "$here/icons/hicolor/${n}x${n}/apps/$id.png" ] || { echo "install.sh: missing icon ${n}x${n}" >&2; exit 2; }
done

# Folders this install makes, recorded (outermost first) so an uninstall takes away only those.
made=()
if [ -f "$record" ]; then
  while IFS= read -r line; do [ "${line%% *}" = "d" ] && made+=("${line#* }"); done < "$record"
fi
need_dir() {
  local rel="$1" path="" part
  local IFS=/
  for part in $rel; do
    path="${path:+$path/}$part"
    if [ ! -d "$prefix/$path" ]; then
      mkdir "$prefix/$path"
      made+=("$path")
    fi
  done
}
mkdir -p "$prefix"
need_dir "share/$id"

# The desktop entry starts the installed program by its full path, so the prefix need not be on PATH.
# Inside the quotes of Exec, \ " ` $ are escaped with a backslash, every backslash doubled again by the
# entry's own escaping, and % doubled.
exec_path="$prefix/bin/Quillaby"
quoted="$exec_path"
quoted="${quoted//\\/\\\\\\\\}"
quoted="${quoted//\"/\\\\\"}"
quoted="${quoted//\`/\\\\\`}"
quoted="${quoted//\$/\\\\\$}"
quoted="${quoted//%/%%}"

put() {
  local mode="$1" src="$2" rel="$3"
  need_dir "$(dirname "$rel")"
  # a new file beside the old one, renamed over it: a running copy keeps its program whole
  install -m "$mode" "$src" "$prefix/$rel.new"
  mv -f "$prefix/$rel.new" "$prefix/$rel"
}
put 755 "$binary" "bin/Quillaby"
tmp="$(mktemp)"
trap 'rm -f "$tmp"' EXIT
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/$id.desktop" > "$tmp"
put 644 "$tmp" "share/applications/$id.desktop"
put 644 "$here/$id.metainfo.xml" "share/metainfo/$id.metainfo.xml"
for n in $sizes; do put 644 "$here/icons/hicolor/${n}x${n}/apps/$id.png" "share/icons/hicolor/${n}x${n}/apps/$id.png"; done

{
  for d in "${made[@]}"; do printf 'd %s\n' "$d"; done
  for f in "${files[@]}"; do printf 'f %s\n' "$f"; done
} > "$record.new"
mv -f "$record.new" "$record"

echo "Quillaby installed in $prefix: $exec_path"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on PATH: the menus start it by its full path)" ;; esac

#!/usr/bin/env bash
# Archives as the standard tools write them, from the sample's text and small files, each beside the
# reference the tool itself decodes it to (archives/NAME.ref):
#   tool   the command that decoded it
#   status its exit status
#   stderr the first line it printed there (a warning or an error), if any
#   then, for a bzip2 or gzip stream: "size N" and "sha256 HEX" of the decompressed bytes;
#   for a tar (also inside .tar.gz and .tar.bz2): what `tar -x` left in an empty folder, one line each,
#   "d PATH" for a folder, "f SIZE SHA256 PATH" for a file, "l TARGET PATH" for a symbolic link.
# Deterministic except where the tools are not: a pax sparse entry's stand-in name carries tar's
# process id, and the sparse maps follow the holes the file system reports.
#   apt-get install bzip2 pbzip2 gzip tar coreutils
set -euo pipefail
cd "$(dirname "$0")"
sample=$(cd ../../content/sample && pwd)
out=$(pwd)/archives
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export LC_ALL=C TZ=UTC
rm -rf "$out"
mkdir -p "$out"

stamp=@1767225600 # 2026-01-01, the files' time in every archive
tar_fixed=(--blocking-factor=1 --sort=name --owner=0 --group=0 --numeric-owner --mtime="$stamp" --mode=u+rw,go+r-w)
pax_fixed=(--pax-option=exthdr.name=%d/PaxHeaders/%f,delete=atime,delete=ctime)

# stream_ref TOOL... < input > ref: the tool's status, warnings, and the size and SHA-256 of its output
stream_ref() {
    local status=0
    "$@" > "$work/decoded" 2> "$work/stderr" || status=$?
    echo "tool $*"
    echo "status $status"
    sed '/^$/d; s/^/stderr /; q' "$work/stderr"
    echo "size $(stat -c %s "$work/decoded")"
    echo "sha256 $(sha256sum < "$work/decoded" | cut -d' ' -f1)"
}

# tar_ref ARCHIVE [TAR OPTION]: what tar -x leaves in an empty folder
tar_ref() {
    local status=0 into="$work/extract"
    rm -rf "$into" && mkdir "$into"
    tar -x ${2:-} -f "$1" -C "$into" 2> "$work/stderr" || status=$?
    echo "tool tar -x${2:+ $2}"
    echo "status $status"
    sed '/^$/d; s/^/stderr /; q' "$work/stderr"
    (cd "$into" && find . -mindepth 1 -printf '%P\n' | sort | while IFS= read -r path; do
        if [ -L "$path" ]; then echo "l $(readlink "$path") $path"
        elif [ -d "$path" ]; then echo "d $path"
        else echo "f $(stat -c %s "$path") $(sha256sum < "$path" | cut -d' ' -f1) $path"
        fi
    done)
}

# The texts: one script, one table, the sample's scripts together (over 100 KB, so that pbzip2 cuts it
# into several streams), and a short line.
cp "$sample/lua/UI/settings.lua" "$work/settings.lua"
cp "$sample/table/hero.lua" "$work/hero.lua"
find "$sample/lua" -name '*.lua' | sort | xargs cat > "$work/scripts.lua"
cp "$sample/bundles/text/first_screen/tip.txt" "$work/tip.txt"
: > "$work/empty"
touch -d "$stamp" "$work"/*

# bzip2: one stream at either end of the block sizes, an empty stream, several streams from pbzip2 and
# from cat, and the damage the tool warns about or refuses.
bz() { cp "$2" "$out/$1"; stream_ref bzip2 -dc < "$out/$1" > "$out/$1.ref"; }
bzip2 -9c "$work/settings.lua" > "$work/s.bz2" && bz settings-9.bz2 "$work/s.bz2"
bzip2 -1c "$work/hero.lua" > "$work/h.bz2" && bz hero-1.bz2 "$work/h.bz2"
bzip2 -c "$work/empty" > "$work/e.bz2" && bz empty.bz2 "$work/e.bz2"
pbzip2 -b1 -p2 -c "$work/scripts.lua" > "$work/p.bz2" && bz scripts-pbzip2.bz2 "$work/p.bz2"
cat "$work/s.bz2" "$work/h.bz2" > "$work/sh.bz2" && bz cat-two.bz2 "$work/sh.bz2"
cat "$work/s.bz2" "$work/e.bz2" "$work/h.bz2" > "$work/seh.bz2" && bz cat-with-empty.bz2 "$work/seh.bz2"
{ cat "$work/h.bz2"; head -c 512 /dev/zero; } > "$work/z.bz2" && bz trailing-zeros.bz2 "$work/z.bz2"
{ cat "$work/h.bz2"; printf 'not bzip2'; } > "$work/j.bz2" && bz trailing-junk.bz2 "$work/j.bz2"
{ cat "$work/h.bz2"; head -c 20 "$work/s.bz2"; } > "$work/t.bz2" && bz truncated-second.bz2 "$work/t.bz2"

# gzip: -9 and -1 without a name, one that keeps the name and time, an empty member, members joined by
# cat, one whose header has every optional field, zero padding (which gzip skips) and trailing junk
# (which it warns about).
gz() { cp "$2" "$out/$1"; stream_ref gzip -dc < "$out/$1" > "$out/$1.ref"; }
gzip -9nc "$work/settings.lua" > "$work/s.gz" && gz settings-9.gz "$work/s.gz"
gzip -1nc "$work/hero.lua" > "$work/h.gz" && gz hero-1.gz "$work/h.gz"
(cd "$work" && gzip -9c tip.txt > named.gz) && gz named.gz "$work/named.gz"
gzip -nc "$work/empty" > "$work/e.gz" && gz empty.gz "$work/e.gz"
cat "$work/s.gz" "$work/e.gz" "$work/h.gz" > "$work/seh.gz" && gz cat-three.gz "$work/seh.gz"
{
    # FTEXT|FHCRC|FEXTRA|FNAME|FCOMMENT, then tip.txt's deflate data and trailer from gzip itself
    printf '\x1f\x8b\x08\x1f\x00\x00\x00\x00\x00\x03' > "$work/head"
    printf '\x08\x00AB\x04\x00tipx' >> "$work/head"
    printf 'tip.txt\0first screen tip\0' >> "$work/head"
    crc=$(gzip -c < "$work/head" | tail -c 8 | head -c 2 | od -An -tx1 | tr -d ' \n')
    cat "$work/head"
    printf "\\x${crc:0:2}\\x${crc:2:2}"
    gzip -9nc "$work/tip.txt" | tail -c +11
} > "$work/f.gz" && gz header-fields.gz "$work/f.gz"
{ cat "$work/h.gz"; head -c 512 /dev/zero; } > "$work/z.gz" && gz trailing-zeros.gz "$work/z.gz"
{ cat "$work/h.gz"; printf 'not gzip'; } > "$work/j.gz" && gz trailing-junk.gz "$work/j.gz"
head -c -4 "$work/seh.gz" > "$work/t.gz" && gz truncated-last.gz "$work/t.gz"

# tar: a tree of the sample's files in each format, with a path over 100 bytes (ustar's prefix field,
# GNU's long-name entry, a pax path record) and a name in Chinese; a symbolic link with a long target
# (GNU's long-link entry, a pax linkpath record);
# sparse files (holes at the start, in the middle, one of only a hole, one with a long name) in the
# GNU format and each pax sparse version; the tree compressed by gzip and by bzip2.
tree="$work/tree"
long="res/this_folder_name_is_long_enough/that_with_the_next_one/the_path_passes_a_hundred_bytes"
mkdir -p "$tree/res/table" "$tree/$long" "$tree/文本"
cp "$sample/table/hero.lua" "$sample/table/shop.lua" "$tree/res/table/"
cp "$sample/bundles/image/atlas/heroes/sprites/mage.png" "$tree/$long/mage.png"
cp "$sample/bundles/text/first_screen/tip.txt" "$tree/文本/提示.txt"
: > "$tree/res/empty.res"
find "$tree" -exec touch -h -d "$stamp" {} +

for format in ustar gnu pax; do
    extra=()
    [ "$format" = pax ] && extra=("${pax_fixed[@]}")
    tar --format=$format "${tar_fixed[@]}" "${extra[@]}" -cf "$out/tree-$format.tar" -C "$tree" .
    tar_ref "$out/tree-$format.tar" > "$out/tree-$format.tar.ref"
done
gzip -9nc "$out/tree-gnu.tar" > "$out/tree.tar.gz"
tar_ref "$out/tree.tar.gz" -z > "$out/tree.tar.gz.ref"
bzip2 -9c "$out/tree-pax.tar" > "$out/tree.tar.bz2"
tar_ref "$out/tree.tar.bz2" -j > "$out/tree.tar.bz2.ref"

links="$work/links"
mkdir -p "$links/$long"
cp "$sample/table/hero.lua" "$links/$long/hero.lua"
ln -s "$long/hero.lua" "$links/hero.lua"
find "$links" -exec touch -h -d "$stamp" {} +
tar --format=gnu "${tar_fixed[@]}" -cf "$out/symlink-gnu.tar" -C "$links" .
tar_ref "$out/symlink-gnu.tar" > "$out/symlink-gnu.tar.ref"
tar --format=pax "${tar_fixed[@]}" "${pax_fixed[@]}" -cf "$out/symlink-pax.tar" -C "$links" .
tar_ref "$out/symlink-pax.tar" > "$out/symlink-pax.tar.ref"

sparse="$work/sparse"
mkdir -p "$sparse/$long"
truncate -s 2M "$sparse/middle.bin"
head -c 300 "$work/settings.lua" | dd of="$sparse/middle.bin" bs=1 seek=1048576 conv=notrunc status=none
printf 'the end' | dd of="$sparse/middle.bin" bs=1 seek=$((2 * 1048576 - 7)) conv=notrunc status=none
truncate -s 1M "$sparse/hole.bin"
cp "$work/hero.lua" "$sparse/$long/start.bin"
truncate -s 1536K "$sparse/$long/start.bin"
find "$sparse" -exec touch -h -d "$stamp" {} +
tar --format=gnu --sparse "${tar_fixed[@]}" -cf "$out/sparse-gnu.tar" -C "$sparse" .
tar_ref "$out/sparse-gnu.tar" > "$out/sparse-gnu.tar.ref"
for version in 0.0 0.1 1.0; do
    tar --format=pax --sparse-version=$version "${tar_fixed[@]}" "${pax_fixed[@]}" -cf "$out/sparse-pax-$version.tar" -C "$sparse" .
    tar_ref "$out/sparse-pax-$version.tar" > "$out/sparse-pax-$version.tar.ref"
done
gzip -9nc "$out/sparse-pax-1.0.tar" > "$out/sparse-pax.tar.gz"
tar_ref "$out/sparse-pax.tar.gz" -z > "$out/sparse-pax.tar.gz.ref"

ls "$out" | grep -vc '\.ref$' | sed 's/$/ archives written/'
du -sh "$out"

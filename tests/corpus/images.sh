#!/usr/bin/env bash
# Makes tests/corpus/images/: small PNG and JPEG files cut from the sample's art by ImageMagick, every PNG
# colour type and bit depth, palettes with and without transparency, colour keys, interlacing, baseline and
# progressive JPEG, and damaged or hostile files. Beside each file that decodes, the pixels ImageMagick
# decodes it to (raw RGBA, rows from the top): NAME.rgba with 8 bits a channel, or NAME.rgba16 (16 bits,
# big-endian) for a 16-bit PNG, so that no 16-to-8-bit scaling of the tool's is taken for the reference.
# images.tsv lists every file with its size and its reference, or the refusal the image codec gives.
# Run by hand (needs imagemagick and python3); the output is committed.
set -euo pipefail
cd "$(dirname "$0")"
# the real tool: /usr/local/bin/convert may be a stand-in in front of it
IM=/usr/bin/convert
[ -x "$IM" ] || IM=convert
art=../../content/sample/art/boot_emblem.png            # gradients, a rounded corner with soft alpha
star=../../content/sample/bundles/image/atlas/first_screen/sprites/star.png        # hard alpha, few colours
hero=../../content/sample/bundles/image/atlas/heroes/sprites/swordsman.png         # opaque, few colours
out=images
rm -rf "$out"
mkdir -p "$out"
manifest="$out/images.tsv"
printf '# file\twidth\theight\treference (RGBA, rows from the top) or the codec'"'"'s refusal\n' >"$manifest"

# no time stamps or other chunks that change from run to run
png=(-strip -define png:exclude-chunks=date,time)

# chunks FILE: the chunk types of a PNG in order, checked against what its name promises
chunks() {
    python3 -c '
import struct, sys
d = open(sys.argv[1], "rb").read()
at, names = 8, []
while at < len(d):
    n = struct.unpack(">I", d[at:at + 4])[0]
    names.append(d[at + 4:at + 8].decode())
    at += 12 + n
print(" ".join(names))' "$1"
}

# expect FILE DEPTH COLOUR_TYPE INTERLACE TRNS(yes|no): ImageMagick wrote what was asked for, or the script stops
expect() {
    local f=$out/$1 header
    header=$(od -An -tu1 -j24 -N5 "$f" | tr -s ' ')
    read -r depth type _ _ interlace <<<"$header"
    [ "$depth $type $interlace" = "$2 $3 $4" ] || { echo "$1: depth $depth, colour type $type, interlace $interlace; wanted $2 $3 $4" >&2; exit 1; }
    local list; list=$(chunks "$f")
    case "$5:$list" in yes:*tRNS*|no:*) ;; *) echo "$1: no tRNS chunk ($list)" >&2; exit 1 ;; esac
    case "$5:$list" in no:*tRNS*) echo "$1: has a tRNS chunk" >&2; exit 1 ;; esac
}

# reference FILE: the pixels the tool decodes FILE to, and its line in the manifest
reference() {
    local f=$out/$1 size depth=8 ext=rgba
    size=$("$IM" "$f" -format '%w %h' info:)
    if [ "$(od -An -tu1 -j24 -N1 "$f" | tr -d ' ')" = 16 ] && [ "${1##*.}" = png ]; then depth=16 ext=rgba16; fi
    "$IM" "$f" -depth "$depth" -endian MSB "rgba:$f.$ext"
    printf '%s\t%s\t%s\t%s\n' "$1" "${size% *}" "${size#* }" "$1.$ext" >>"$manifest"
}

# refused FILE WIDTH HEIGHT WHY: a file the codec refuses; WHY is a word its error line holds
refused() { printf '%s\t%s\t%s\trefused: %s\n' "$1" "$2" "$3" "$4" >>"$manifest"; }

corner=(-crop 29x23+0+0 +repage)     # the emblem's corner: transparent, a soft edge, the blue gradient
middle=(-crop 37x29+20+40 +repage)   # opaque gradient and the edge of the gold disc
soft=(-depth 16 -blur 0x1.2)         # 16-bit samples that are not multiples of 257

# grey, every depth
"$IM" "$art" "${middle[@]}" -alpha off -colorspace gray -threshold 50% "${png[@]}" -define png:bit-depth=1 -define png:color-type=0 "$out/grey1.png"
"$IM" "$art" "${middle[@]}" -alpha off -colorspace gray -depth 2 "${png[@]}" -define png:bit-depth=2 -define png:color-type=0 "$out/grey2.png"
"$IM" "$art" "${middle[@]}" -alpha off -colorspace gray -depth 4 "${png[@]}" -define png:bit-depth=4 -define png:color-type=0 "$out/grey4.png"
"$IM" "$art" "${middle[@]}" -alpha off -colorspace gray "${png[@]}" -define png:bit-depth=8 -define png:color-type=0 "$out/grey8.png"
"$IM" "$art" "${middle[@]}" -alpha off -colorspace gray "${soft[@]}" "${png[@]}" -define png:bit-depth=16 -define png:color-type=0 "$out/grey16.png"
expect grey1.png 1 0 0 no; expect grey2.png 2 0 0 no; expect grey4.png 4 0 0 no; expect grey8.png 8 0 0 no; expect grey16.png 16 0 0 no
# grey with a transparent grey level (tRNS colour key)
"$IM" "$star" -colorspace gray "${png[@]}" -define png:bit-depth=8 -define png:color-type=0 "$out/grey8-key.png"
"$IM" "$star" -colorspace gray -depth 16 "${png[@]}" -define png:bit-depth=16 -define png:color-type=0 "$out/grey16-key.png"
expect grey8-key.png 8 0 0 yes; expect grey16-key.png 16 0 0 yes
# grey with alpha
"$IM" "$art" "${corner[@]}" -colorspace gray "${png[@]}" -define png:bit-depth=8 -define png:color-type=4 "$out/greyalpha8.png"
"$IM" "$art" "${corner[@]}" -colorspace gray "${soft[@]}" "${png[@]}" -define png:bit-depth=16 -define png:color-type=4 "$out/greyalpha16.png"
expect greyalpha8.png 8 4 0 no; expect greyalpha16.png 16 4 0 no

# RGB, RGB with a transparent colour, RGBA
"$IM" "$hero" -crop 24x24+20+20 +repage -alpha off "${png[@]}" PNG24:"$out/rgb8.png"
"$IM" "$art" "${middle[@]}" -alpha off "${soft[@]}" "${png[@]}" PNG48:"$out/rgb16.png"
"$IM" "$star" "${png[@]}" -define png:bit-depth=8 -define png:color-type=2 "$out/rgb8-key.png"
"$IM" "$star" -depth 16 "${png[@]}" -define png:bit-depth=16 -define png:color-type=2 "$out/rgb16-key.png"
"$IM" "$art" "${corner[@]}" "${png[@]}" PNG32:"$out/rgba8.png"
"$IM" "$art" "${corner[@]}" "${soft[@]}" "${png[@]}" PNG64:"$out/rgba16.png"
expect rgb8.png 8 2 0 no; expect rgb16.png 16 2 0 no; expect rgb8-key.png 8 2 0 yes; expect rgb16-key.png 16 2 0 yes
expect rgba8.png 8 6 0 no; expect rgba16.png 16 6 0 no

# palettes of every depth, opaque and with transparent entries (tRNS)
for depth in 1 2 4 8; do
    "$IM" "$hero" -crop 24x24+20+20 +repage -alpha off -colors $((1 << depth > 40 ? 40 : 1 << depth)) "${png[@]}" \
        -define png:bit-depth=$depth -define png:color-type=3 "$out/palette$depth.png"
    expect "palette$depth.png" $depth 3 0 no
done
"$IM" "$star" "${png[@]}" -define png:bit-depth=4 PNG8:"$out/palette4-alpha.png"
"$IM" "$art" "${corner[@]}" -colors 60 "${png[@]}" PNG8:"$out/palette8-alpha.png"
expect palette4-alpha.png 4 3 0 yes; expect palette8-alpha.png 8 3 0 yes

# interlaced (Adam7), also one so small that some passes are empty
"$IM" "$art" "${corner[@]}" "${png[@]}" -interlace PNG PNG32:"$out/interlaced-rgba8.png"
"$IM" "$art" "${middle[@]}" -alpha off -colorspace gray -threshold 50% "${png[@]}" -interlace PNG -define png:bit-depth=1 -define png:color-type=0 "$out/interlaced-grey1.png"
"$IM" "$star" "${png[@]}" -interlace PNG -define png:bit-depth=4 PNG8:"$out/interlaced-palette4.png"
"$IM" "$art" "${middle[@]}" -alpha off "${soft[@]}" "${png[@]}" -interlace PNG PNG48:"$out/interlaced-rgb16.png"
"$IM" "$art" -crop 3x2+60+60 +repage "${png[@]}" -interlace PNG PNG32:"$out/interlaced-3x2.png"
expect interlaced-rgba8.png 8 6 1 no; expect interlaced-grey1.png 1 0 1 no; expect interlaced-palette4.png 4 3 1 yes
expect interlaced-rgb16.png 16 2 1 no; expect interlaced-3x2.png 8 6 1 no

# JPEG: grey and colour, chroma 4:2:0, 4:2:2 and 4:4:4, baseline and progressive, restart markers
jpeg=(-strip -quality 85)
"$IM" "$art" "${middle[@]}" -colorspace gray "${jpeg[@]}" "$out/grey.jpg"
"$IM" "$art" "${middle[@]}" -colorspace gray "${jpeg[@]}" -interlace JPEG "$out/grey-progressive.jpg"
"$IM" "$art" "${middle[@]}" "${jpeg[@]}" -sampling-factor 2x2 "$out/420.jpg"
"$IM" "$art" "${middle[@]}" "${jpeg[@]}" -sampling-factor 2x2 -interlace JPEG "$out/420-progressive.jpg"
"$IM" "$art" "${middle[@]}" "${jpeg[@]}" -sampling-factor 2x1 "$out/422.jpg"
"$IM" "$art" "${middle[@]}" "${jpeg[@]}" -sampling-factor 1x1 "$out/444.jpg"
"$IM" "$art" "${middle[@]}" "${jpeg[@]}" -sampling-factor 1x1 -interlace JPEG "$out/444-progressive.jpg"
"$IM" "$art" "${middle[@]}" "${jpeg[@]}" -sampling-factor 2x2 -define jpeg:restart-interval=1 "$out/420-restart.jpg"
"$IM" "$hero" -crop 24x24+20+20 +repage -strip -quality 60 -sampling-factor 2x2 "$out/hero.jpg"

for f in "$out"/*.png "$out"/*.jpg; do reference "${f##*/}"; done

# damaged and hostile files, each refused with one error line naming it
# cut short in the middle of the image data (the tool refuses it too)
whole=$(stat -c %s "$out/rgba8.png")
head -c $((whole / 2)) "$out/rgba8.png" >"$out/cut.png"
refused cut.png 29 23 "cut short"
# one bit of the image data flipped, its checksum left (the tool refuses it too)
python3 -c '
import sys
d = bytearray(open(sys.argv[1], "rb").read())
at = d.index(b"IDAT")
length = int.from_bytes(d[at - 4:at], "big")
d[at + 4 + length // 2] ^= 1
open(sys.argv[2], "wb").write(d)' "$out/rgba8.png" "$out/bad-crc.png"
refused bad-crc.png 29 23 checksum
# cut short in the middle of its scan (the tool only warns and fills the rest with grey)
whole=$(stat -c %s "$out/420.jpg")
head -c $((whole * 2 / 3)) "$out/420.jpg" >"$out/cut.jpg"
refused cut.jpg 37 29 "cut short"
# a header that claims 30000x30000 pixels, its checksum right (the tool refuses it too)
python3 -c '
import sys, zlib
d = bytearray(open(sys.argv[1], "rb").read())
d[16:24] = (30000).to_bytes(4, "big") * 2
d[29:33] = zlib.crc32(d[12:29]).to_bytes(4, "big")
open(sys.argv[2], "wb").write(d)' "$out/rgba8.png" "$out/huge.png"
refused huge.png 30000 30000 "too large"
# a frame header that claims 4000x3600 pixels for a few hundred bytes of data
python3 -c '
import sys
d = bytearray(open(sys.argv[1], "rb").read())
at = d.index(b"\xff\xc0")
d[at + 5:at + 9] = (3600).to_bytes(2, "big") + (4000).to_bytes(2, "big")
open(sys.argv[2], "wb").write(d)' "$out/420.jpg" "$out/sparse.jpg"
refused sparse.jpg 4000 3600 "too little data"

# the damaged files the tool refuses as well
for f in cut.png bad-crc.png huge.png; do
    if "$IM" "$out/$f" -depth 8 rgba:/dev/null 2>/dev/null; then echo "$f: the tool decodes it" >&2; exit 1; fi
done
du -cb "$out" | tail -1

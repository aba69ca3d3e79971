#!/usr/bin/env bash
# Makes tests/corpus/sounds/: short WAV and Ogg Vorbis files cut from the sample game's own sounds (the
# content builder's samples verb writes them; this runs it when they are missing), each beside NAME.s16,
# what the reference tool decodes it to: raw signed 16-bit little-endian samples, interleaved in the
# file's own channel order (sox for WAV, oggdec for Ogg), as the engine hands samples on. A file the
# engine refuses has no reference, except the 6-channel Ogg, whose reference shows what a right decode is.
#   wav-u8-mono-11025 wav-s16-stereo-22050 wav-s24-mono-44100 wav-s32-mono-22050 wav-f32-stereo-44100
#   wav-s16-6ch-22050 (extensible header)        refused: wav-ulaw-mono-8000 wav-f64-mono-8000
#   ogg-mono-q0-22050 ogg-mono-q6-44100 ogg-stereo-q0-44100 ogg-stereo-q6-22050
#   ogg-6ch-44100 (refused)   ogg-truncated-mono-22050 (a whole file cut short with head -c)
# Stereo and multichannel files carry a different sound in each channel, so a swap shows.
set -euo pipefail
cd "$(dirname "$0")"
root=../..
sample=$root/content/sample
[ -f "$sample/bundles/sound/shot/hit/hit.wav" ] || dotnet run --project "$root/src/ContentBuilder" -- samples --content "$sample"

out=sounds
rm -rf "$out"
mkdir "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# sources: mono 16-bit at 22050 Hz, each 0.24 s
take() { sox -D "$1" "$tmp/$2.wav" "${@:3}"; }
take "$sample/bundles/sound/shot/hit/hit.wav" hit trim 0 0.24 gain -4
take "$sample/bundles/sound/shot/skill/skill.wav" skill trim 0.1 0.24
take "$sample/bundles/sound/shot/click/click.wav" click pad 0 0.2 trim 0 0.24
take "$sample/bundles/sound/loop/battle/battle.wav" music trim 0 0.24
take "$sample/movies/opening/sound.wav" chord trim 0.5 0.24
take "$sample/movies/cutin_left/sound.wav" whoosh trim 0.5 0.24

w=$out/wav
sox -D "$tmp/hit.wav" -e unsigned-integer -b 8 "$w-u8-mono-11025.wav" rate 11025
sox -D -M "$tmp/hit.wav" "$tmp/skill.wav" -b 16 "$w-s16-stereo-22050.wav"
sox -D "$tmp/music.wav" -b 24 "$w-s24-mono-44100.wav" rate 44100 trim 0 0.2
sox -D "$tmp/chord.wav" -e signed-integer -b 32 "$w-s32-mono-22050.wav" trim 0 0.2
sox -D -M "$tmp/skill.wav" "$tmp/music.wav" -e floating-point -b 32 "$w-f32-stereo-44100.wav" rate 44100 trim 0 0.1
sox -D -M "$tmp/hit.wav" "$tmp/skill.wav" "$tmp/click.wav" "$tmp/music.wav" "$tmp/chord.wav" "$tmp/whoosh.wav" -b 16 "$w-s16-6ch-22050.wav" trim 0 0.1
# reference of a WAV: sox's own reading, to 16-bit without dither
for f in "$out"/wav-*.wav; do sox -D "$f" -t raw -e signed-integer -b 16 -L "${f%.wav}.s16"; done
sox -D "$tmp/hit.wav" -e u-law -b 8 "$w-ulaw-mono-8000.wav" rate 8000 trim 0 0.1
sox -D "$tmp/hit.wav" -e floating-point -b 64 "$w-f64-mono-8000.wav" rate 8000 trim 0 0.05

# reference of an Ogg Vorbis file: oggdec's raw output; the serial number is fixed so the files come out the same each run
ogg() { # NAME QUALITY SOX-INPUTS... -- EFFECTS...
    local name=$1 quality=$2
    shift 2
    local inputs=()
    while [ "$1" != -- ]; do inputs+=("$1"); shift; done
    shift
    sox -D "${inputs[@]}" -b 16 "$tmp/$name.wav" "$@"
    oggenc -Q -s 1 -q "$quality" -o "$out/$name.ogg" "$tmp/$name.wav"
    oggdec -Q -R -o "$out/$name.s16" "$out/$name.ogg"
}
ogg ogg-mono-q0-22050 0 "$tmp/hit.wav" --
ogg ogg-mono-q6-44100 6 "$tmp/skill.wav" -- rate 44100
ogg ogg-stereo-q0-44100 0 -M "$tmp/hit.wav" "$tmp/music.wav" -- rate 44100
ogg ogg-stereo-q6-22050 6 -M "$tmp/chord.wav" "$tmp/skill.wav" --
# at 44.1 kHz six channels take the encoder's 5.1 layout
ogg ogg-6ch-44100 3 -M "$tmp/hit.wav" "$tmp/skill.wav" "$tmp/click.wav" "$tmp/music.wav" "$tmp/chord.wav" "$tmp/whoosh.wav" -- rate 44100 trim 0 0.1

# the cut-in's whoosh, three pages of sound, cut halfway through the second (the first page of
# sound ends at frame 14720): a page cut short cannot be checked and decodes to nothing
oggenc -Q -s 1 -q 4 -o "$tmp/long.ogg" "$sample/movies/cutin_left/sound.wav"
pages=($(grep -obUa OggS "$tmp/long.ogg" | cut -d: -f1))
head -c $(((pages[3] + pages[4]) / 2)) "$tmp/long.ogg" >"$out/ogg-truncated-mono-22050.ogg"
oggdec -Q -R -o "$out/ogg-truncated-mono-22050.s16" "$out/ogg-truncated-mono-22050.ogg"

du -ch "$out"/* | tail -1

#!/usr/bin/env bash
# Draws the battle's art with ImageMagick, once, into the sample's bundles (the PNGs are committed):
#   image/atlas/battle_field/sprites/field.png   the field behind both sides: sky, far hills, meadow, path
#   image/atlas/sharefunction/buff/sprites/*.png one 32x32 icon per buff kind: power, heal
# Run from anywhere: content/sample/art/battle-art.sh
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
bundles=$here/../bundles/image/atlas
field=$bundles/battle_field/sprites/field.png
buff=$bundles/sharefunction/buff/sprites
mkdir -p "$(dirname "$field")" "$buff"
# no time stamps or other chunks that change from run to run
strip=(-depth 8 -define png:exclude-chunks=date,time -strip)

# 640x360, drawn at half the window's size and stretched over it
convert -size 640x360 gradient:'#7fb6e6-#d8ecf4' \
    -fill '#8fae8a' -draw "path 'M 0,85 C 80,50 160,58 240,76 C 330,40 420,45 500,72 C 560,56 610,58 640,66 L 640,130 L 0,130 Z'" \
    -fill '#6f9a5e' -draw "path 'M 0,108 C 120,86 220,94 320,106 C 420,86 540,92 640,102 L 640,140 L 0,140 Z'" \
    -fill '#5c8c46' -draw "rectangle 0,118 640,360" \
    -fill '#659850' -draw "path 'M 0,190 C 200,172 440,205 640,182 L 640,360 L 0,360 Z'" \
    -fill '#b89a6a' -draw "path 'M 0,246 C 160,234 480,234 640,246 L 640,282 C 480,270 160,270 0,282 Z'" \
    -fill '#4e7a3a' -draw "ellipse 60,150 26,6 0,360 ellipse 590,160 30,7 0,360 ellipse 320,335 40,8 0,360 ellipse 140,322 22,5 0,360 ellipse 500,328 26,6 0,360" \
    -fill '#f4f8fa' -draw "ellipse 120,30 40,12 0,360 ellipse 150,24 26,12 0,360 ellipse 470,40 48,13 0,360 ellipse 505,33 28,12 0,360" \
    "${strip[@]}" "PNG24:$field"

# power: a red badge with a raised sword; heal: a green badge with a white cross
convert -size 32x32 xc:none \
    -fill '#c0302a' -stroke '#601410' -strokewidth 2 -draw "circle 16,16 16,2" \
    -stroke none -fill '#f4e6b0' -draw "polygon 16,5 19,9 19,21 13,21 13,9" \
    -fill '#e0b040' -draw "rectangle 9,21 23,24 rectangle 14,24 18,29" \
    "${strip[@]}" "PNG32:$buff/power.png"
convert -size 32x32 xc:none \
    -fill '#2e9a48' -stroke '#104a20' -strokewidth 2 -draw "circle 16,16 16,2" \
    -stroke none -fill '#ffffff' -draw "rectangle 13,7 19,25 rectangle 7,13 25,19" \
    "${strip[@]}" "PNG32:$buff/heal.png"

#!/usr/bin/env bash
# Regenerates the placeholder promo banner for the imaginary "Pancake Party". Needs ffmpeg and
# the DejaVu fonts (Debian: ffmpeg, fonts-dejavu-core). The promo video is made by the asset
# tool (tools/Sizzlebun.AssetGen), reproducibly.
# The art team's banner replaces images/pancake_party_banner.png when it exists.
set -euo pipefail
cd "$(dirname "$0")"
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
[[ -f $font ]] || { echo "missing $font (apt-get install fonts-dejavu-core)" >&2; exit 1; }
command -v ffmpeg >/dev/null || { echo "ffmpeg not found (apt-get install ffmpeg)" >&2; exit 1; }

# Three stacked pancakes on a warm background, the game's name and a play button.
banner_filter() {
    local y1=$1 y2=$2 y3=$3
    printf '%s' "color=c=0xFFD27A:s=640x100,format=rgb24,"
    for y in "$y3" "$y2" "$y1"; do
        printf "geq=r='if(lte(pow((X-64)/48\\,2)+pow((Y-%s)/10\\,2)\\,1)\\,205\\,r(X\\,Y))':g='if(lte(pow((X-64)/48\\,2)+pow((Y-%s)/10\\,2)\\,1)\\,128\\,g(X\\,Y))':b='if(lte(pow((X-64)/48\\,2)+pow((Y-%s)/10\\,2)\\,1)\\,48\\,b(X\\,Y))'," "$y" "$y" "$y"
    done
    printf '%s' "drawbox=x=40:y=24:w=34:h=8:color=0xFFF3B0:t=fill,"
    printf '%s' "drawtext=fontfile=$font:text='Pancake Party':fontsize=40:fontcolor=0x7A3B10:x=140:y=30,"
    printf '%s' "drawbox=x=500:y=25:w=120:h=50:color=0x3FA34D:t=fill,"
    printf '%s' "drawtext=fontfile=$font:text='PLAY':fontsize=28:fontcolor=white:x=522:y=36"
}

mkdir -p images
ffmpeg -hide_banner -loglevel error -y -f lavfi -i "$(banner_filter 72 56 40)" \
    -frames:v 1 -bitexact images/pancake_party_banner.png

ls -l images/pancake_party_banner.png

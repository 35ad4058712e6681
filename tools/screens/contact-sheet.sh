#!/usr/bin/env bash
# Photographs every screen in every language, portrait (540 x 960) and landscape (1280 x 720), and the HUD in a
# fight, in real windows under Xvfb, then lays them out as contact sheets (one per window shape) with ImageMagick.
#   tools/screens/contact-sheet.sh [OUT_DIR]        (default: ./screens-out)
# Needs: xvfb (xvfb-run), imagemagick (montage). Builds the desktop game first.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-screens-out}"
mkdir -p "$out"
dotnet build src/Sightline.Desktop -v q -nologo >/dev/null
dll=src/Sightline.Desktop/bin/Debug/net10.0/Sightline.Desktop.dll
screens=(Splash HUD StartLevel Win Lose Rate Settings Tutorial WeaponSwitch EndGame BoosterInfo PlayerInfo Pause LevelSelect)
langs=$(cat assets/LangList.txt)
shoot() { # name width height extra-args...
  local name=$1 w=$2 h=$3; shift 3
  local data; data=$(mktemp -d)
  xvfb-run -a -s "-screen 0 ${w}x${h}x24" dotnet "$dll" --width "$w" --height "$h" --fixed-dt 0.016667 --mute \
    --data-dir "$data" --screenshot "$out/$name.png" "$@" >/dev/null 2>&1 || echo "failed: $name" >&2
  rm -rf "$data"
}
for shape in 540x960 1280x720; do
  w=${shape%x*}; h=${shape#*x}
  for lang in $langs; do
    for screen in "${screens[@]}"; do
      shoot "$shape-$lang-$screen" "$w" "$h" --frames 600 --view "$screen" --lang "$lang" &
      # a few at a time: each is a window of its own
      while [ "$(jobs -r | wc -l)" -ge 6 ]; do sleep 0.2; done
    done
  done
  # the bot in the thick of a fight on the first floor: six more enemies around the hero
  shoot "$shape-EN-fight" "$w" "$h" --frames 600 --autoplay --crowd 6 --lang EN &
done
wait
for shape in 540x960 1280x720; do
  montage -label '%t' "$out/$shape"-*.png -tile 14x -geometry +4+4 -resize 25% "$out/contact-$shape.png"
done
echo "contact sheets: $out/contact-540x960.png $out/contact-1280x720.png"

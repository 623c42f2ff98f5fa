#!/usr/bin/env bash
# Screenshots of the information screen's four pages in English, Ukrainian and Russian, reached as a player does:
# the game in its real window on a virtual screen, the red button, the information button and the next button
# clicked with xdotool. Needs Xvfb, xdotool and ImageMagick's import. Usage: scripts/info-shots.sh OUTDIR
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:?usage: scripts/info-shots.sh OUTDIR}"
mkdir -p "$out"
dotnet build -c Release src/SteelWarden -v q -nologo >/dev/null
tmp="$(mktemp -d)"
export XDG_DATA_HOME="$tmp/data" XDG_CACHE_HOME="$tmp/cache"
display=":$((90 + RANDOM % 400))"
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
export DISPLAY="$display"
sleep 1
# a press held for a few frames: the game reads mouse buttons once a frame
click() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; }
for lang in ${LANGS:-en uk ru}; do
    dotnet src/SteelWarden/bin/Release/net10.0/SteelWarden.dll --scene 0 --lang "$lang" >"$tmp/$lang.log" 2>&1 &
    game=$!
    sleep 6
    click 740 428   # the red button
    sleep 2.5
    click 165 586   # the information button
    sleep 3
    for page in 0 1 2 3; do
        import -window root "$out/info-$lang-page$page.png"
        click 1060 646  # next (exit on the last page)
        sleep 1.5
    done
    kill "$game" 2>/dev/null || true
    wait "$game" 2>/dev/null || true
    sleep 2
done
echo "wrote $out/info-{en,uk,ru}-page{0..3}.png"

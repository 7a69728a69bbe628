#!/usr/bin/env bash
# Screenshots of the focus ring against every scene's background: the ring on the first thing each scene
# offers (a button, or a draggable where there is one), on the place a held thing would go, and on a spot
# of a big tap target: shots/keys_SCENE.png, shots/keys_SCENE_held.png, shots/keys_SCENE_spot.png, joined
# into shots/keys_contact.png (run from anywhere; needs xvfb-run and ImageMagick's montage).
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$repo"
mkdir -p shots
dotnet build src/TinyOven -c Release -v quiet -nologo >/dev/null
work="$(mktemp -d -t keys-screens.XXXXXX)"
trap 'rm -rf "$work"' EXIT
echo '{"panelobj": 1, "privacy": 1, "UnlockMode2": 5}' > "$work/consented.json"

# shot NAME SCENE SETTINGS SCRIPT-TEXT
shot() {
    printf '%b\n' "$4" > "$work/$1.txt"
    cp "$3" "$work/$1.json" 2>/dev/null || rm -f "$work/$1.json"
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet src/TinyOven/bin/Release/net10.0/TinyOven.dll \
        --scene "$2" --content content --settings "$work/$1.json" --seconds 40 \
        --script "$work/$1.txt" --screenshot "shots/keys_$1.png" >/dev/null 2>&1 || echo "keys_screens: $1 did not finish" >&2
}

first='wait 1.5\nkey tab\nwait 0.7'
held='wait 1.5\nkey tab\nwait 0.3\nkey enter\nwait 0.8'
for scene in MainMenu MainSelection CakeSelection Gallery ParentsCorner Break \
    Scene1 Scene2 Scene3 Scene4 Scene5 Scene6 Scene7 Scene01 Scene02 Scene03 Scene04 Scene05 Scene06 Scene07 Scene08 Scene09; do
    shot "$scene" "$scene" "$work/consented.json" "$first"
done
# The consent panel, from a fresh install.
shot Loading Splash /nonexistent 'expect active ConsentPanel within 6\nwait 0.5\nkey tab\nwait 0.7'
for scene in Scene1 Scene3 Scene01 Scene04 Scene05; do
    shot "${scene}_held" "$scene" "$work/consented.json" "$held"
done
shot Scene02_held Scene02 "$work/consented.json" 'wait 1.2\nkey tab to Bowl\nkey enter\nwait 0.8'
shot Scene5_held Scene5 "$work/consented.json" 'wait 1\nkey tab to Tubs/Tub2\nkey enter\nwait 0.6\nkey tab to Spoon\nkey enter\nwait 0.8'
shot Scene06_spot Scene06 "$work/consented.json" 'wait 1\nkey tab to Topping0\nkey enter\nwait 0.5\nkey tab to Pizza spot 5\nwait 0.7'
shot Scene09_spot Scene09 "$work/consented.json" 'wait 1.5\nkey tab to Pizza spot 6\nwait 0.7'
shot Scene7_spot Scene7 "$work/consented.json" 'wait 1\nkey tab to Camera\nkey enter\nwait 1\nkey tab to Bites/Spot05\nwait 0.7'

rm -f shots/keys_contact.png
montage -label '%t' shots/keys_*.png -tile 6x -geometry 480x270+4+4 shots/keys_contact.png || echo "keys_screens: no contact sheet (needs ImageMagick's montage)" >&2
echo "shots: $repo/shots/keys_*.png, joined in $repo/shots/keys_contact.png"

#!/usr/bin/env bash
# Screenshots of the pizza dough steps at their start, middle and end (run from anywhere; needs xvfb-run):
#   shots/pizza_scene01_start.png  the bowl has landed, the sugar pulses with its hand
#   shots/pizza_scene01_pour.png   four ingredients in, the flour pouring
#   shots/pizza_scene01_mid.png    the spoon held in the bowl, half the dough stirred into view
#   shots/pizza_scene01_end.png    the dough whole, the spoon lifting out, the stars
#   shots/pizza_scene02_start.png  the board in, the bowl of dough pulsing with its hand
#   shots/pizza_scene02_mid.png    the dough kneaded flat, the pin rolling, the first circle of the base
#   shots/pizza_scene02_end.png    the base rolled, the stars, the next button with its hand
# The app is built once in Release; the art cache goes to TINYOVEN_ART_CACHE when it is set.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$repo"
mkdir -p shots
dotnet build src/TinyOven -c Release -v quiet -nologo >/dev/null
settings="$(mktemp -t pizza-settings.XXXXXX.json)"
trap 'rm -f "$settings"' EXIT

shot() { # name, scene, then the app's extra arguments
    local name="$1" scene="$2"
    shift 2
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/TinyOven -c Release --no-build -- \
        --scene "$scene" --content content --settings "$settings" --screenshot "shots/$name.png" "$@" >/dev/null
}

shot pizza_scene01_start Scene01 --seconds 1.5
shot pizza_scene01_pour Scene01 --script content/scripts/pizza_scene01_pour.txt --seconds 40
shot pizza_scene01_mid Scene01 --script content/scripts/pizza_scene01_mid.txt --seconds 40
shot pizza_scene01_end Scene01 --script content/scripts/pizza_scene01_end.txt --seconds 40
shot pizza_scene02_start Scene02 --seconds 1.5
shot pizza_scene02_mid Scene02 --script content/scripts/pizza_scene02_mid.txt --seconds 30
shot pizza_scene02_end Scene02 --script content/scripts/pizza_scene02_end.txt --seconds 30
echo "shots: $repo/shots/pizza_scene0{1,2}_{start,mid,end}.png and $repo/shots/pizza_scene01_pour.png"

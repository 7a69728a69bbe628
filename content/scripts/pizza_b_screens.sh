#!/usr/bin/env bash
# Screenshots of the pizza steps from the cutting board to the eating, each at its start, middle and end
# (run from anywhere; needs xvfb-run), into shots/pizza_b_<scene>_{start,mid,end}.png:
#   Scene03  the fruit row with the hand / the knife held across the tomato / the tomato cut, next button
#   Scene04  the ladle pulsing / cheese snowing from the grater / the closer look, the ta-da
#   Scene05  the coconut pulsing / the syrup pouring over coconut and oil / the shine, stars, next button
#   Scene07  the pizza on the peel, the fire button / in the roaring oven / out, baked and steaming
#   Scene06  the topping bar, the hand / three toppings down, the mushroom chosen / five toppings, next
#   Scene08  the three patterns / the camera gliding over / the eight-slice pattern shown, next button
#   Scene09  the cuts rolling across the toppings / eight bites / fifteen bites, the happy face, home
# Each middle and end is the step's walkthrough (content/scripts/pizza_b_<scene>.txt) played up to a
# line and a little longer; Scene09's come through Scene06 and Scene08, so the toppings and the cut are
# there. The app is built once in Release; the art cache goes to TINYOVEN_ART_CACHE when it is set.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$repo"
mkdir -p shots
dotnet build src/TinyOven -c Release -v quiet -nologo >/dev/null
work="$(mktemp -d -t pizza-b-screens.XXXXXX)"
trap 'rm -rf "$work"' EXIT
# The toppings are reached with the mode open, which opens its first four toppings too.
echo '{"UnlockMode2": 5}' > "$work/seed.json"

shot() { # name, scene, then the app's extra arguments
    local name="$1" scene="$2"
    shift 2
    cp "$work/seed.json" "$work/settings.json"
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/TinyOven -c Release --no-build -- \
        --scene "$scene" --content content --settings "$work/settings.json" --screenshot "shots/$name.png" "$@" >/dev/null
}

upto() { # script, last line to keep, then the lines to add; prints the path of the cut script
    local from="content/scripts/$1" keep="$2" out="$work/$1.$2.$RANDOM.txt"
    shift 2
    { head -n "$keep" "$from"; printf '%s\n' "$@"; } > "$out"
    echo "$out"
}

# Scene06 to Scene09 in one go: the toppings, the eight-slice cut, then the bites.
{ head -n 24 content/scripts/pizza_b_scene06.txt; sed -n '5,16p' content/scripts/pizza_b_scene08.txt; echo 'wait 3.2'; } > "$work/to09.txt"
# The cuts rolling: 1.6 s into Scene09.
{ head -n -1 "$work/to09.txt"; echo 'wait 1.6'; } > "$work/cutting.txt"
eat() { { cat "$work/to09.txt"; sed -n "5,$1p" content/scripts/pizza_b_scene09.txt; printf '%s\n' "${@:2}"; } > "$work/eat$1.txt"; echo "$work/eat$1.txt"; }

shot pizza_b_scene03_start Scene03 --seconds 1.5
shot pizza_b_scene03_mid Scene03 --script "$(upto pizza_b_scene03.txt 11 'press Knife' 'move world 0.9,-1.8 over 0.8')" --seconds 30
shot pizza_b_scene03_end Scene03 --script "$(upto pizza_b_scene03.txt 14 'wait 0.4')" --seconds 30
shot pizza_b_scene04_start Scene04 --seconds 1.5
shot pizza_b_scene04_mid Scene04 --script "$(upto pizza_b_scene04.txt 10 'wait 1.4')" --seconds 30
shot pizza_b_scene04_end Scene04 --script "$(upto pizza_b_scene04.txt 14 'wait 1.1')" --seconds 30
shot pizza_b_scene05_start Scene05 --seconds 1.5
shot pizza_b_scene05_mid Scene05 --script "$(upto pizza_b_scene05.txt 13 'wait 1.2')" --seconds 30
shot pizza_b_scene05_end Scene05 --script "$(upto pizza_b_scene05.txt 19 'wait 0.6')" --seconds 30
shot pizza_b_scene07_start Scene07 --seconds 1.5
shot pizza_b_scene07_mid Scene07 --script "$(upto pizza_b_scene07.txt 7 'wait 2.4')" --seconds 30
shot pizza_b_scene07_end Scene07 --script "$(upto pizza_b_scene07.txt 7 'wait 5.3')" --seconds 30
shot pizza_b_scene06_start Scene06 --seconds 1.5
shot pizza_b_scene06_mid Scene06 --script "$(upto pizza_b_scene06.txt 15 'tap Topping1' 'wait 0.4')" --seconds 30
shot pizza_b_scene06_end Scene06 --script "$(upto pizza_b_scene06.txt 19 'wait 0.5')" --seconds 30
shot pizza_b_scene08_start Scene08 --seconds 1.5
shot pizza_b_scene08_mid Scene08 --script "$(upto pizza_b_scene08.txt 8 'wait 0.45')" --seconds 30
shot pizza_b_scene08_end Scene08 --script "$(upto pizza_b_scene08.txt 11 'wait 1.2')" --seconds 30
shot pizza_b_scene09_start Scene06 --script "$work/cutting.txt" --seconds 60
shot pizza_b_scene09_mid Scene06 --script "$(eat 14 'wait 0.3')" --seconds 60
shot pizza_b_scene09_end Scene06 --script "$(eat 27 'wait 0.9')" --seconds 60
echo "shots: $repo/shots/pizza_b_scene0{3,4,5,6,7,8,9}_{start,mid,end}.png"

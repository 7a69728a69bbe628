#!/usr/bin/env bash
# Screenshots of the way in (run from anywhere; needs xvfb-run), written to shots/:
#   shell_splash.png      the logo bouncing in
#   shell_consent.png     the loading screen on a first launch, the consent panel up
#   shell_loading.png     the bar filling beside the medium-rectangle ad (consent given earlier)
#   shell_menu.png        the main menu
#   shell_gate.png        the grown-ups' gate, opened by the rate-us link
#   shell_modes.png       the mode selection, the pizza under its padlock
#   shell_badges.png      the mode selection later on: the pizza open, with a star for each finished pizza step
#   shell_cakes.png       the carousel paged once: the second cake behind its padlock
#   shell_unlocked.png    the same padlock a moment after its rewarded ad: the burst
# The app is built once in Release; TINYOVEN_OUT, when set, says where the build goes.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$repo"
mkdir -p shots
dotnet build src/TinyOven -c Release -v quiet -nologo >/dev/null
work="$(mktemp -d -t shell-screens.XXXXXX)"
trap 'rm -rf "$work"' EXIT
echo '{}' > "$work/fresh.json"
echo '{"panelobj": 1, "privacy": 1}' > "$work/consented.json"
echo '{"panelobj": 1, "privacy": 1, "UnlockMode2": 5, "Scene06": 1, "Scene08": 1}' > "$work/later.json"
printf 'wait 0.5\ntap Links/RateUs\nwait 0.6\n' > "$work/gate.txt"
printf 'wait 0.5\ntap Right\nwait 0.8\n' > "$work/page.txt"
printf '%s\n' 'expect scene Loading within 3' 'expect active PlayButton within 6' 'tap PlayButton' \
    'expect scene MainMenu within 1' 'tap Play' 'expect scene MainSelection within 3' 'tap DessertPlate' \
    'expect scene CakeSelection within 3' 'wait 0.5' 'tap Right' 'wait 0.6' 'tap Cakes/Cake2/Lock' 'wait 10.3' \
    'tap AdManager/AdClose' 'wait 0.25' > "$work/unlock.txt"

shot() { # name, settings file, then the app's extra arguments
    local name="$1" settings="$2"
    shift 2
    cp "$settings" "$work/run.json"
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/TinyOven -c Release --no-build -- \
        --content content --settings "$work/run.json" --screenshot "shots/$name.png" "$@" >/dev/null 2>&1
    echo "shots/$name.png"
}

shot shell_splash "$work/fresh.json" --scene Splash --seconds 0.7
shot shell_consent "$work/fresh.json" --scene Splash --seconds 3.5
shot shell_loading "$work/consented.json" --scene Splash --seconds 4.5
shot shell_menu "$work/consented.json" --scene MainMenu --seconds 1.5
shot shell_gate "$work/consented.json" --scene MainMenu --seconds 2 --script "$work/gate.txt"
shot shell_modes "$work/consented.json" --scene MainSelection --seconds 1.5
shot shell_badges "$work/later.json" --scene MainSelection --seconds 1.5
shot shell_cakes "$work/consented.json" --scene CakeSelection --seconds 2.5 --script "$work/page.txt"
shot shell_unlocked "$work/consented.json" --scene Splash --seconds 40 --script "$work/unlock.txt"

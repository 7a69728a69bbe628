#!/usr/bin/env bash
# Screenshots of Scene1 at its start, in the middle of the milk's pour and at the final confetti:
# shots/scene1_start.png, shots/scene1_mid.png, shots/scene1_end.png (run from anywhere; needs xvfb-run).
# The app is built once in Release; TINYOVEN_OUT, when set, says where the build goes.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$repo"
mkdir -p shots
dotnet build src/TinyOven -c Release -v quiet -nologo >/dev/null
settings="$(mktemp -t scene1-settings.XXXXXX.json)"
trap 'rm -f "$settings"' EXIT

shot() { # name, then the app's extra arguments
    local name="$1"
    shift
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/TinyOven -c Release --no-build -- \
        --scene Scene1 --content content --settings "$settings" --screenshot "shots/$name.png" "$@"
}

shot scene1_start --seconds 1.5
shot scene1_mid --script content/scripts/scene1_mid.txt --seconds 30
shot scene1_end --script content/scripts/scene1_end.txt --seconds 40
echo "shots: $repo/shots/scene1_start.png $repo/shots/scene1_mid.png $repo/shots/scene1_end.png"

#!/usr/bin/env bash
# Screenshots of decorating and eating: shots/dessert_b_decorated.png (the dressed cake in Scene6),
# shots/dessert_b_served.png (the cake on the table in Scene7), shots/dessert_b_half.png (half eaten),
# shots/dessert_b_celebration.png (after the last bite), and the photo the camera button takes, in
# shots/photos/. Each shot plays content/scripts/dessert_b_screens.txt from Scene6 and stops at its time.
# Run from anywhere; needs xvfb-run. The decoration is carried from Scene6, so every run starts there.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$repo"
mkdir -p shots/photos
dotnet build src/TinyOven -c Release -v quiet -nologo >/dev/null
settings="$(mktemp -t dessert-b-settings.XXXXXX.json)"
trap 'rm -f "$settings"' EXIT

shot() { # name, game seconds
    rm -f "$settings"
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/TinyOven -c Release --no-build -- \
        --scene Scene6 --content content --settings "$settings" --pictures shots/photos \
        --script content/scripts/dessert_b_screens.txt --seconds "$2" --screenshot "shots/$1.png"
}

shot dessert_b_decorated 3.6
shot dessert_b_served 7.6
shot dessert_b_half 14
shot dessert_b_celebration 21
echo "shots: $repo/shots/dessert_b_{decorated,served,half,celebration}.png; photos: $repo/shots/photos/"

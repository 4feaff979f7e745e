#!/usr/bin/env bash
# The long kill campaign: the game in its window is SIGKILLed at KILLS seeded moments (default 100) across new
# games and a played save; after each kill every save must parse and the restart must show every crate bought,
# the shelves, and the money and goods of the test's books. Prints the test's figures at the end.
# Usage: tools/kill-campaign.sh [KILLS] [DISPLAY_NUMBER]
set -euo pipefail
kills="${1:-100}"
display="${2:-99}"
cd "$(dirname "$0")/.."
dotnet build tests/GizmoCorner.Desktop.Tests -c Release > /dev/null
out="$(mktemp)"
start=$(date +%s)
# -noreset: the display stays up between one game and the next.
GIZMO_KILLS="$kills" xvfb-run -n "$display" -s "-screen 0 1920x1080x24 -noreset" \
  dotnet test tests/GizmoCorner.Desktop.Tests -c Release --no-build \
  --filter "FullyQualifiedName~Killed_at_seeded_moments" --logger "console;verbosity=detailed" > "$out" 2>&1 || status=$?
grep -E "kill [0-9]+:|kills in|Passed |Failed |Error Message" "$out" | grep -v '^\[xUnit' | sed 's/^ *//' | sort -u -V
echo "wall: $(( $(date +%s) - start )) s; full log: $out"
exit "${status:-0}"

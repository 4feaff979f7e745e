#!/bin/sh
# Adds Gizmo Corner to the applications menu, pointing at this folder (run it again if you move the folder).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/gizmo-corner.png" "$data/icons/hicolor/256x256/apps/gizmo-corner.png"
sed "s|^Exec=.*|Exec=\"$here/GizmoCorner\"|; s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/gizmo-corner.png|" \
  "$here/gizmo-corner.desktop" > "$data/applications/gizmo-corner.desktop"
echo "Added $data/applications/gizmo-corner.desktop"

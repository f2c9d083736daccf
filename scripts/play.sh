#!/usr/bin/env bash
# Runs the game once what it needs is installed. Without a display it starts a virtual screen and says how to see it.
set -euo pipefail
cd "$(dirname "$0")/.."
# shellcheck source=scripts/packages.sh
. scripts/packages.sh

require_dotnet
if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  install_packages "${RUNTIME_PACKAGES[@]}"
  exec dotnet run --project src/Desktop
fi

install_packages "${RUNTIME_PACKAGES[@]}" xvfb
echo "tessera: building the game..."
if ! built=$(dotnet build src/Desktop -v q -nologo 2>&1); then echo "$built" >&2; exit 1; fi
# The screen and the game each in a session of their own, so that a Ctrl+C reaches neither: this script passes
# it to the game alone (once: a second signal would end the game unsaved), and ends the screen after the game.
screen_number=$(mktemp)
setsid Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp 3>"$screen_number" 2>/dev/null &
screen=$!
trap 'kill "$screen" 2>/dev/null || true; rm -f "$screen_number"' EXIT
for _ in $(seq 200); do [ -s "$screen_number" ] && break; sleep 0.05; done
[ -s "$screen_number" ] || { echo "tessera: the virtual screen (Xvfb) did not start." >&2; exit 1; }
display=":$(head -n 1 "$screen_number")"

see="DISPLAY=$display import -window root tessera.png"
command -v import >/dev/null 2>&1 || see="$see   (import comes with imagemagick)"
echo "tessera: no display here, so the game runs on a virtual screen ($display)."
echo "tessera: to see it, take a screenshot from another terminal: $see"
echo "tessera: to stop it, press Ctrl+C here."
DISPLAY=$display setsid dotnet src/Desktop/bin/Debug/net10.0/Tessera.Desktop.dll &
game=$!
trap 'kill -TERM "$game" 2>/dev/null || true' INT TERM HUP
while true; do
  status=0
  wait "$game" || status=$?
  kill -0 "$game" 2>/dev/null || exit "$status"
done

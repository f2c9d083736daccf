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
# In a session of its own, so that Ctrl+C reaches the game, which saves, and not the screen under it.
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
DISPLAY=$display dotnet run --no-build --project src/Desktop

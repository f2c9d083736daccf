#!/usr/bin/env bash
# Runs every test, under a virtual X screen (the window tests open a real window), once what they need is installed.
# Arguments go to dotnet test (e.g. --filter RunLogTests).
set -euo pipefail
cd "$(dirname "$0")/.."
# shellcheck source=scripts/packages.sh
. scripts/packages.sh

require_dotnet
install_packages "${TEST_PACKAGES[@]}"
exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test Tessera.sln "$@"

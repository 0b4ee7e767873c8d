#!/usr/bin/env bash
# Builds and starts the game in a window; extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet run -c Release --project src/Jabbo.Desktop -- "$@"

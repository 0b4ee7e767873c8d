#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks, then runs every test suite.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet test Jabbo.slnx -c Release --nologo "$@"

#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks, then runs every test suite: the headless suites side by side,
# then the suite that drives the real window and sound, on its own so timing-sensitive runs get the machine.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Jabbo.slnx -c Release --nologo -v quiet
dotnet test Jabbo.slnx -c Release --nologo --no-build --filter "FullyQualifiedName!~Jabbo.Integration.Tests" "$@"
dotnet test tests/Jabbo.Integration.Tests -c Release --nologo --no-build "$@"

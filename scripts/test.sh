#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks, then runs every test suite: the headless suites side by side,
# then the suite that drives the real window and sound, on its own so timing-sensitive runs get the machine.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Jabbo.slnx -c Release --nologo -v quiet
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Jabbo.slnx -c Release --nologo --no-build --filter "FullyQualifiedName!~Jabbo.Integration.Tests" "$@" | tee -a "$log" || status=$?
dotnet test tests/Jabbo.Integration.Tests -c Release --nologo --no-build "$@" | tee -a "$log" || status=$?
# One closing line over every suite.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status

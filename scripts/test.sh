#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks, then runs every test suite: the headless suites side by side,
# then the suite that drives the real window and sound, on its own so timing-sensitive runs get the machine.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Jabbo.slnx -c Release --nologo -v quiet
log=$(mktemp)
# A throwaway PostgreSQL cluster for the server suite, on a socket in a temporary folder (no TCP port), owned by a
# non-root user as initdb requires; the server suite adds its PostgreSQL cases when it is given.
pgbin=$(dirname "$(ls /usr/lib/postgresql/*/bin/initdb | sort -V | tail -1)")
pgdir=$(mktemp -d)
if [ "$(id -u)" = 0 ]; then chown postgres "$pgdir"; as_pg=(runuser -u postgres --); pguser=postgres; else as_pg=(); pguser=$(id -un); fi
"${as_pg[@]}" "$pgbin/initdb" -D "$pgdir/data" -U "$pguser" --auth=trust -E UTF8 >/dev/null
"${as_pg[@]}" "$pgbin/pg_ctl" -D "$pgdir/data" -l "$pgdir/log" -w -o "-k $pgdir -c listen_addresses=''" start >/dev/null
trap '"${as_pg[@]}" "$pgbin/pg_ctl" -D "$pgdir/data" -m fast -w stop >/dev/null || true; rm -rf "$pgdir" "$log"' EXIT
export JABBO_TEST_POSTGRES="Host=$pgdir;Username=$pguser;Database=postgres"
status=0
dotnet test Jabbo.slnx -c Release --nologo --no-build --filter "FullyQualifiedName!~Jabbo.Integration.Tests" "$@" | tee -a "$log" || status=$?
dotnet test tests/Jabbo.Integration.Tests -c Release --nologo --no-build "$@" | tee -a "$log" || status=$?
# One closing line over every suite.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status

#!/usr/bin/env bash
# Builds the solution and runs every test project; the last line is "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
log=$(mktemp)
# The whole solution is built first: a test run alone builds only the test projects and what they
# reference, so a benchmark that no longer compiles would pass unnoticed.
dotnet build Parapet.slnx -c Release --nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
if [ "$status" -eq 0 ]; then
  dotnet test Parapet.slnx -c Release --nologo --no-build 2>&1 | tee -a "$log"
  status=${PIPESTATUS[0]}
fi
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # A build error or a crashed test host fails the run even though no test reported failure.
  failed=1
fi
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ]

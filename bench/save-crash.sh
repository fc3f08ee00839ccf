#!/usr/bin/env bash
# Kills a process that saves through the game's save manager 2,000 times (SIGKILL at random moments) and prints
# what the next starts loaded: kills, unreadable loads, mismatched pairs, lost write-outs.
# Usage: bench/save-crash.sh [KILLS] [SEED]
set -euo pipefail
cd "$(dirname "$0")/.."
kills="${1:-2000}"
seed="${2:-1}"
dotnet build -c Release tests/SaveCrashHelper -v quiet -nologo >/dev/null
folder="$(mktemp -d)"
trap 'rm -rf "$folder"' EXIT
dotnet tests/SaveCrashHelper/bin/Release/net10.0/SaveCrashHelper.dll drive "$folder" "$kills" "$seed"

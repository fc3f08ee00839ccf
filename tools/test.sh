#!/usr/bin/env bash
# The README's test command: installs what the window tests need (tools/setup.sh), gives them a virtual display
# when none is set, then runs every test. Arguments go to dotnet test, for example: tools/test.sh --filter Save
set -euo pipefail
cd "$(dirname "$0")/.."

bash tools/setup.sh

if [ -z "${DISPLAY:-}" ]; then
  # Xvfb picks a free display number itself, so runs side by side never take each other's. Without -noreset it
  # restarts whenever its last client leaves, and a window opening in that moment finds no display.
  display_file="$(mktemp)"
  log_file="$(mktemp)"
  Xvfb -displayfd 3 -noreset -screen 0 1280x1024x24 -nolisten tcp 3>"$display_file" >"$log_file" 2>&1 &
  xvfb_pid=$!
  trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -f "$display_file" "$log_file"' EXIT
  for _ in $(seq 1 100); do
    [ -s "$display_file" ] && break
    sleep 0.1
  done
  if [ ! -s "$display_file" ]; then
    echo "tools/test.sh: Xvfb did not start: $(tail -n 1 "$log_file")" >&2
    exit 1
  fi
  export DISPLAY=":$(head -n 1 "$display_file")"
fi

dotnet test OxygenPlanets.sln "$@"

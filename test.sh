#!/usr/bin/env bash
# Builds Driftwood and runs every test; the window tests run under Xvfb.
# On a fresh machine it installs what the tests need first (when run as root).
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need_pkgs+=(libgl1-mesa-dri libglx-mesa0)
# The quick-click test presses buttons through XTest; the game reads raw clicks through XInput.
ldconfig -p 2>/dev/null | grep -q 'libXtst.so.6' || need_pkgs+=(libxtst6)
ldconfig -p 2>/dev/null | grep -q 'libXi.so.6' || need_pkgs+=(libxi6)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need_pkgs[*]} ..."
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
  else
    echo "Missing packages: ${need_pkgs[*]} (install them, or run as root)" >&2
    exit 1
  fi
fi

dotnet build Driftwood.slnx -c Release -nologo -v quiet

# Every test project runs even when an earlier one fails; the exit code says whether any failed.
set +e
status=0
log=$(mktemp)
for proj in tests/Driftwood.Engine.Tests tests/Driftwood.Game.Tests; do
  dotnet test "$proj" -c Release --no-build -nologo --logger "console;verbosity=normal" 2>&1 | tee -a "$log"
  [ "${PIPESTATUS[0]}" = 0 ] || status=1
done
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test tests/Driftwood.EndToEnd -c Release --no-build -nologo --logger "console;verbosity=normal" 2>&1 | tee -a "$log"
[ "${PIPESTATUS[0]}" = 0 ] || status=1

# One closing line over all three test runs.
passed=$(grep -E '^\s+Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -E '^\s+Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -E '^\s+Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "$passed passed, $failed failed, $skipped skipped"
exit $status

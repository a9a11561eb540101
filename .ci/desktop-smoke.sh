#!/usr/bin/env bash
# Opens the real window once under Xvfb, renders 300 frames and fails when the last frame is missing or blank.
# Usage: .ci/desktop-smoke.sh [extra game arguments...]   (run from anywhere; writes out/smoke.png in the repo)
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fonts-dejavu-core)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})); then
  echo "smoke: installing ${missing[*]}"
  sudo_cmd=""
  [[ $(id -u) -ne 0 ]] && sudo_cmd="sudo"
  $sudo_cmd apt-get update
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y --no-install-recommends "${missing[@]}"
fi

dotnet build src/Creamery.Desktop -c Release -nologo -v quiet
game=src/Creamery.Desktop/bin/Release/net10.0/Creamery.dll
mkdir -p out
rm -f out/smoke.png

status=0
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --frames 300 --screenshot out/smoke.png "$@" || status=$?
if [[ $status -ne 0 ]]; then
  echo "smoke: the game exited with status $status" >&2
  exit 1
fi
if [[ ! -s out/smoke.png ]]; then
  echo "smoke: no screenshot at out/smoke.png" >&2
  exit 1
fi
dotnet "$game" --check-image out/smoke.png
echo "smoke: ok (out/smoke.png)"

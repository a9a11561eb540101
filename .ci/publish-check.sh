#!/usr/bin/env bash
# Publishes the self-contained single-file game for linux-x64 and plays the published file headless until the
# basic onboarding is stored; then opens its window once, which needs the native library beside the file.
# Usage: .ci/publish-check.sh   (run from anywhere; writes out/publish/)
# The ahead-of-time (ReadyToRun) compilation of the real build takes about 40 s here, so CI checks the same single
# file without it; PUBLISH_READY_TO_RUN=1 publishes exactly what the README's command makes.
set -euo pipefail
cd "$(dirname "$0")/.."

pub=out/publish/linux-x64
rm -rf "$pub" out/publish/data
r2r=false
[[ ${PUBLISH_READY_TO_RUN:-0} == 1 ]] && r2r=true
dotnet publish src/Creamery.Desktop -c Release -r linux-x64 --self-contained -p:PublishSingleFile=true \
  -p:PublishReadyToRun=$r2r -o "$pub" -nologo -v quiet
[[ -x $pub/Creamery ]] || { echo "publish: no single file at $pub/Creamery" >&2; exit 1; }
[[ -f $pub/libraylib.so ]] || { echo "publish: the native library is missing beside $pub/Creamery" >&2; exit 1; }
echo "publish: $(du -h "$pub/Creamery" | cut -f1) single file, $(du -sh "$pub" | cut -f1) in all"

log=out/publish/headless.log
"$pub/Creamery" --headless --autoplay --reset --seed 7 --frames 9000 --data-dir out/publish/data | tee "$log" | grep -E "^(progress|headless):"
grep -q "Onboarding_Basic=1" "$log" || { echo "publish: the published game did not finish its onboarding headless" >&2; exit 1; }

if command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "$pub/Creamery" --frames 60 --reset --data-dir out/publish/data --screenshot out/publish/window.png >/dev/null
  "$pub/Creamery" --check-image out/publish/window.png | tail -1
fi
echo "publish: ok"

#!/usr/bin/env sh
# Prints frames per second of the real window under Xvfb for a canvas of 50 text lines and 20 images.
set -eu
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Desktop.Bench -v q -nologo >/dev/null
# Xvfb renders on the CPU: the figure drops when the machine is busy with other work.
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
for device in 1080x1920 1080x2340; do
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet bench/Desktop.Bench/bin/Release/net10.0/Desktop.Bench.dll --device "$device" "$@" | grep -v '^window \|^\[' 
done

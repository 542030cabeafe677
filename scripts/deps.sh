#!/usr/bin/env bash
# Installs the native packages the game and its tests need (as root), or says what is missing.
set -euo pipefail
need=(xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxtst6 fonts-dejavu-core fonts-wqy-microhei fonts-tlwg-loma-ttf liblz4-1 liblzma5)
missing=()
for p in "${need[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "Installing: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "Please install these packages first: ${missing[*]}" >&2
    exit 1
  fi
fi
command -v dotnet >/dev/null || { echo "Please install the .NET 10 SDK first." >&2; exit 1; }

#!/usr/bin/env bash
# Cuts the bold face the screens use for titles out of Noto Sans CJK SC Bold (Debian's fonts-noto-cjk),
# keeping printable ASCII, the common Chinese punctuation and every other character that the repository's
# sources, templates, tools and sample content contain (the tests' strings are left out). Run it again after adding a title with new characters;
# a character the subset lacks falls back to the regular face.
# Needs: apt-get install fonts-noto-cjk python3-fonttools
set -euo pipefail
cd "$(dirname "$0")/.."
source_font=/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc
out=src/Player/Assets/Fonts/NotoSansSC-Bold-Subset.otf
chars=$(mktemp); trap 'rm -f "$chars"' EXIT
/usr/bin/python3 - "$chars" <<'PY'
import subprocess, sys
files = subprocess.run(['git', 'ls-files', 'src', 'content', 'tools'], capture_output=True, text=True, check=True).stdout.split()
chars = {chr(c) for c in range(0x20, 0x7f)} | set("，。、！？；：（）「」『』《》【】“”‘’…—～·×　")
for name in files:
    if name.endswith(('.cs', '.json', '.sh', '.md', '.txt')):
        with open(name, encoding='utf-8', errors='ignore') as f:
            chars |= {c for c in f.read() if ord(c) > 0x2000}
open(sys.argv[1], 'w', encoding='utf-8').write(''.join(sorted(chars)))
PY
# Font 2 of the collection is the simplified-Chinese face.
/usr/bin/python3 -m fontTools.subset "$source_font" --font-number=2 --text-file="$chars" --output-file="$out" \
  --layout-features='kern' --no-hinting --desubroutinize --name-IDs='*' --name-legacy
echo "$out: $(wc -c <"$out") bytes, $(wc -m <"$chars") characters"

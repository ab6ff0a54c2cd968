#!/usr/bin/env bash
# Rebuilds the UI font subset: every character of the game's texts plus a common-character baseline.
#   bash tools/font/make-font.sh
set -euo pipefail
cd "$(dirname "$0")/../.."

# WenQuanYi Micro Hei (Apache-2.0): CJK from Droid Sans Fallback with Latin glyphs, TrueType outlines.
SRC=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
OUT=assets/fonts/WenQuanYiMicroHei-subset.ttf
PY=/usr/bin/python3

need=()
[ -f "$SRC" ] || need+=(fonts-wqy-microhei)
"$PY" -c 'import fontTools' 2>/dev/null || need+=(python3-fonttools)
[ -d /usr/share/unicode/cldr/common/main ] || need+=(unicode-cldr-core)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

"$PY" tools/font/baseline.py > tools/font/baseline.txt
dotnet run --project tools/AssetGen -c Release -- charset

mkdir -p assets/fonts
"$PY" -m fontTools.subset "$SRC" --font-number=0 \
  --text-file=tools/font/charset.txt \
  --output-file="$OUT" \
  --layout-features='*' --no-hinting --desubroutinize \
  --name-IDs='*' --name-languages='*' --notdef-outline
cp /usr/share/doc/fonts-wqy-microhei/copyright assets/fonts/WenQuanYiMicroHei-COPYRIGHT.txt
cp /usr/share/common-licenses/Apache-2.0 assets/fonts/LICENSE-Apache-2.0.txt
ls -l "$OUT"
# Characters the source font lacks cannot be in the subset: list them so the texts can be checked.
"$PY" - "$OUT" tools/font/charset.txt <<'PYEOF'
import sys
from fontTools.ttLib import TTFont
cmap = TTFont(sys.argv[1]).getBestCmap()
want = [c for c in open(sys.argv[2], encoding="utf-8").read() if c != "\n"]
missing = [c for c in want if ord(c) not in cmap]
print(f"{len(want) - len(missing)} of {len(want)} characters in the font" + (": missing " + "".join(missing) if missing else ""))
PYEOF

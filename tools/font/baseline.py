"""Prints the baseline characters of the font subset, one line of text per block:
the 3,755 first-level hanzi of GB 2312 (the most common simplified characters), the 5,401
first-level characters of Big5 (the common traditional characters) and, when the CLDR data
package is installed, the Chinese exemplar characters of both scripts."""
import os
import re

chars = set()

def gb2312_level1():
    for hi in range(0xB0, 0xD8):
        for lo in range(0xA1, 0xFF):
            try:
                chars.add(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass

def big5_level1():
    for hi in range(0xA4, 0xC7):
        for lo in list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)):
            if hi == 0xC6 and lo > 0x7E:
                continue
            try:
                chars.add(bytes([hi, lo]).decode("big5"))
            except UnicodeDecodeError:
                pass

def cldr():
    base = "/usr/share/unicode/cldr/common/main"
    for name in ("zh.xml", "zh_Hant.xml"):
        path = os.path.join(base, name)
        if not os.path.exists(path):
            continue
        text = open(path, encoding="utf-8").read()
        for m in re.finditer(r'<exemplarCharacters(?: type="auxiliary")?>\[([^\]]*)\]', text):
            for tok in m.group(1).split():
                if len(tok) == 3 and tok[1] == "-":
                    for c in range(ord(tok[0]), ord(tok[2]) + 1):
                        chars.add(chr(c))
                else:
                    chars.update(c for c in tok if ord(c) >= 0x2E80)

gb2312_level1()
big5_level1()
cldr()
ordered = sorted(c for c in chars if ord(c) >= 0x2E80)
for i in range(0, len(ordered), 64):
    print("".join(ordered[i:i + 64]))

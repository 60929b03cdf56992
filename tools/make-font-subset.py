#!/usr/bin/python3
"""Builds the game's bundled fonts: the Simplified Chinese face of Noto Sans CJK cut down to
the characters the game can show.

Run from anywhere as `/usr/bin/python3 tools/make-font-subset.py` (Debian's python3 with
python3-fonttools; Debian's fonts-noto-cjk supplies the source faces). Re-run it whenever a
text changes: the output depends only on the sources and the installed fonts, and a font file
that would come out the same is left untouched.

Characters taken:
- every character inside a C# string or char literal in src/**/*.cs (comments are skipped);
- every character of the files in src/Homestand.Game/assets/ (the skill table);
- every line of tools/font-seed.txt (texts that are planned but not yet in the code);
- printable ASCII and the common full-width punctuation.
"""

import io
import re
import sys
import unicodedata
from pathlib import Path

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = Path(__file__).resolve().parent.parent
SOURCE_DIR = ROOT / "src"
ASSET_DIR = ROOT / "src" / "Homestand.Game" / "assets"
SEED_FILE = ROOT / "tools" / "font-seed.txt"
OUT_DIR = ROOT / "src" / "Homestand.Desktop" / "Fonts"

NOTO_DIR = Path("/usr/share/fonts/opentype/noto")
NOTO_COPYRIGHT = Path("/usr/share/doc/fonts-noto-cjk/copyright")
SOURCE_FAMILY = "Noto Sans CJK SC"
FAMILY = "Homestand Sans"
# (weight as named in the source face, collection file, output file)
FACES = [
    ("Regular", NOTO_DIR / "NotoSansCJK-Regular.ttc", "HomestandSans.otf"),
    ("Bold", NOTO_DIR / "NotoSansCJK-Bold.ttc", "HomestandSans-Bold.otf"),
]

ALWAYS = "".join(chr(c) for c in range(0x20, 0x7F)) + "，。！？：；“”‘’、…—·％＋－（）《》"

# Skipped everywhere: build output, and characters that are never drawn (controls, BOM, joiners).
SKIP_DIRS = {"bin", "obj"}
NEVER_DRAWN = {"Cc", "Cf", "Cs"}

SIMPLE_ESCAPES = {"'": "'", '"': '"', "\\": "\\", "0": "\0", "a": "\a", "b": "\b",
                  "e": "\x1b", "f": "\f", "n": "\n", "r": "\r", "t": "\t", "v": "\v"}
STRING_START = re.compile(r'(@?)(\$*)(@?)("+)')


class Literals:
    """Collects the text of the string and char literals of one C# source.

    Interpolation holes are code and are lexed as code, so a string nested in a hole is found
    and its closing quote does not end the outer string."""

    def __init__(self, code):
        self.code = code
        self.text = []

    def run(self):
        self.lex_code(0, in_hole=False)
        return "".join(self.text)

    def lex_code(self, i, in_hole):
        code, n, depth = self.code, len(self.code), 0
        while i < n:
            c = code[i]
            if code.startswith("//", i):
                end = code.find("\n", i)
                i = n if end < 0 else end
            elif code.startswith("/*", i):
                end = code.find("*/", i + 2)
                i = n if end < 0 else end + 2
            elif c == "'":
                i = self.char_literal(i + 1)
            elif c in '@$"' and STRING_START.match(code, i):
                i = self.string_literal(STRING_START.match(code, i))
            elif in_hole and c in "([{":
                depth += 1
                i += 1
            elif in_hole and c in ")]}":
                if depth == 0:
                    return i + 1
                depth -= 1
                i += 1
            else:
                i += 1
        return n

    def escape(self, i):
        """Decodes the escape whose backslash is at i - 1; returns the index after it."""
        code = self.code
        kind = code[i:i + 1]
        if kind in ("u", "U", "x"):
            size = {"u": 4, "U": 8, "x": 4}[kind]
            digits = re.match(r"[0-9a-fA-F]{1,%d}" % size, code[i + 1:i + 1 + size])
            if digits:
                self.text.append(chr(int(digits.group(0), 16)))
                return i + 1 + len(digits.group(0))
            return i + 1
        self.text.append(SIMPLE_ESCAPES.get(kind, kind))
        return i + 1

    def char_literal(self, i):
        code = self.code
        if code.startswith("\\", i):
            i = self.escape(i + 1)
        elif i < len(code):
            self.text.append(code[i])
            i += 1
        return i + 1 if code.startswith("'", i) else i

    def string_literal(self, m):
        verbatim = bool(m.group(1) or m.group(3))
        dollars = len(m.group(2))
        quotes = len(m.group(4))
        code, n = self.code, len(self.code)
        if not verbatim and quotes >= 3:
            # Raw literal: everything up to the same run of quotes is text, holes included
            # (their code is ASCII in practice, so nothing is lost by taking it as text).
            delimiter = '"' * quotes
            end = code.find(delimiter, m.end())
            end = n if end < 0 else end
            self.text.append(code[m.end():end])
            return end + quotes
        i = m.start(4) + 1
        while i < n:
            c = code[i]
            if c == '"':
                if verbatim and code.startswith('""', i):
                    self.text.append('"')
                    i += 2
                    continue
                return i + 1
            if dollars and c == "{":
                if code.startswith("{{", i):
                    self.text.append("{")
                    i += 2
                else:
                    i = self.lex_code(i + 1, in_hole=True)
            elif dollars and code.startswith("}}", i):
                self.text.append("}")
                i += 2
            elif c == "\\" and not verbatim:
                i = self.escape(i + 1)
            elif c == "\n" and not verbatim:
                return i  # an unterminated line: stop rather than swallow the file
            else:
                self.text.append(c)
                i += 1
        return n


def files_under(folder, pattern):
    if not folder.is_dir():
        return []
    return sorted(p for p in folder.rglob(pattern)
                  if p.is_file() and not SKIP_DIRS.intersection(p.relative_to(folder).parts))


def wanted_characters():
    text = [ALWAYS]
    for path in files_under(SOURCE_DIR, "*.cs"):
        text.append(Literals(path.read_text(encoding="utf-8-sig")).run())
    for path in files_under(ASSET_DIR, "*"):
        text.append(path.read_text(encoding="utf-8-sig"))
    if SEED_FILE.is_file():
        text.append(SEED_FILE.read_text(encoding="utf-8"))
    return sorted({c for c in "".join(text) if unicodedata.category(c) not in NEVER_DRAWN})


def source_face(collection_path, weight):
    """The Simplified Chinese, proportional face of the given weight, found by its names
    rather than by its position in the collection."""
    for font in TTCollection(str(collection_path)).fonts:
        names = font["name"]
        if names.getDebugName(1) == SOURCE_FAMILY and names.getDebugName(2) == weight:
            return font
    raise SystemExit(f"no '{SOURCE_FAMILY} {weight}' face in {collection_path}")


def rename(font, weight):
    """Gives the cut-down face its own name: it is a modified version of the original."""
    postscript = FAMILY.replace(" ", "") + "-" + weight
    names = font["name"]
    full = FAMILY if weight == "Regular" else f"{FAMILY} {weight}"
    for name_id, value in ((1, FAMILY), (2, weight), (3, postscript), (4, full), (6, postscript)):
        names.setName(value, name_id, 3, 1, 0x409)
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [postscript]
        top = cff.topDictIndex[0]
        for key, value in (("FullName", full), ("FamilyName", FAMILY)):
            if hasattr(top, key):
                setattr(top, key, value)


def build(weight, collection_path, out_name, characters):
    font = source_face(collection_path, weight)
    cmap = font.getBestCmap()
    missing = [c for c in characters if ord(c) not in cmap]

    options = subset.Options()
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 7, 13, 14]  # keep the copyright and licence records
    options.name_languages = [0x409]
    options.notdef_outline = True  # a missing character then shows as a box, not as nothing
    # The text is laid out horizontally by a rasteriser that ignores hints.
    options.hinting = False
    options.drop_tables += ["vhea", "vmtx", "VORG"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in characters])
    subsetter.subset(font)
    rename(font, weight)

    # The source's own timestamps keep the output byte-identical from run to run.
    font.recalcTimestamp = False
    out = OUT_DIR / out_name
    data = io.BytesIO()
    font.save(data)
    state = write_if_changed(out, data.getvalue())
    print(f"{out.relative_to(ROOT)}: {len(characters) - len(missing)} characters, {len(data.getvalue())} bytes, {state}")
    return missing


def write_if_changed(path, data):
    if path.is_file() and path.read_bytes() == data:
        return "unchanged"
    tmp = path.with_name(path.name + ".tmp")
    tmp.write_bytes(data)
    tmp.replace(path)
    return "written"


def licence_text(font_notice):
    """OFL.txt from the package's machine-readable copyright file: the upstream copyright
    holders, then the licence paragraph with its Debian indentation and " ." lines undone."""
    stanzas = NOTO_COPYRIGHT.read_text(encoding="utf-8").split("\n\n")
    fields = lambda stanza: dict(re.findall(r"^(\S[^:]*):[ \t]*(.*)$", stanza, re.M))
    upstream = next(s for s in stanzas if fields(s).get("Files") == "*")
    licence = next(s for s in stanzas if s.startswith("License: SIL-1.1"))
    holders = re.search(r"^Copyright:(.*(?:\n[ \t].*)*)", upstream, re.M).group(1).split("\n")
    body = [("" if line.strip() == "." else line[1:]) for line in licence.split("\n")[1:]]
    header = [
        f"{FAMILY} ({', '.join(name for _, _, name in FACES)}) is a subset of {SOURCE_FAMILY},",
        "renamed as a Modified Version under the licence below.",
        "",
        font_notice,
        *(f"Copyright {holder.strip()}" for holder in holders),
        "",
        "This Font Software is licensed under the SIL Open Font License, Version 1.1.",
        "",
    ]
    return "\n".join(header + body).rstrip() + "\n"


def main():
    OUT_DIR.mkdir(parents=True, exist_ok=True)
    characters = wanted_characters()
    missing = set()
    for weight, collection_path, out_name in FACES:
        missing.update(build(weight, collection_path, out_name, characters))
    notice = source_face(FACES[0][1], FACES[0][0])["name"].getDebugName(0)
    licence = OUT_DIR / "OFL.txt"
    print(f"{licence.relative_to(ROOT)}: {write_if_changed(licence, licence_text(notice).encode())}")
    if missing:
        listed = " ".join(f"U+{ord(c):04X} {c}" for c in sorted(missing))
        print(f"not in the source font, will not show: {listed}", file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())

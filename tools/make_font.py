#!/usr/bin/python3
"""Makes assets/Fonts/GameFont.ttf: a small single-face TrueType subset holding every character the game shows.

The characters are printable ASCII, common punctuation, every non-ASCII character in the text files under assets/
and in the string and character literals of src/**/*.cs, plus the characters of an optional extra file
(default tools/font-extra-chars.txt: texts that are planned but not written yet).

Needs Debian's python3-fonttools and fonts-wqy-microhei (apt-get install python3-fonttools fonts-wqy-microhei);
run it with the system python (/usr/bin/python3), whose fontTools module that package provides. The font ships
as a single face because the window backend cannot load font collections.

Usage: /usr/bin/python3 tools/make_font.py [--extra FILE] [--source FONT] [--face N] [--out FILE] [--list]
"""

import argparse
import json
import os
import re
import subprocess
import sys
import tempfile
import unicodedata

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, os.pardir))

SOURCE_PACKAGE = "fonts-wqy-microhei"
SOURCE_FONT = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
SOURCE_FACE = 0  # "WenQuanYi Micro Hei"; face 1 is the monospaced variant
SOURCE_COPYRIGHT = "/usr/share/doc/fonts-wqy-microhei/copyright"
APACHE_LICENSE = "/usr/share/common-licenses/Apache-2.0"

# Punctuation and symbols the UI uses or is likely to use, full-width forms included.
PUNCTUATION = (
    "\u00a0\u3000"  # no-break space, ideographic space
    "，。！？：；（）【】、…「」『』《》〈〉“”‘’·—–～％＋－＝／＃＠＆＊"
    "¥×÷→←↑↓★☆✓✔°•©®™±♪"
)

SKIP_DIRS = {"bin", "obj", ".git"}


def printable_ascii():
    return {chr(c) for c in range(0x20, 0x7F)}


# ---------- assets ----------

JSON_STRING = re.compile(r'"(?:[^"\\\n]|\\.)*"')


def text_of(path):
    """The file's text, or None for a binary file (NUL bytes or not UTF-8)."""
    with open(path, "rb") as f:
        data = f.read()
    if b"\0" in data:
        return None
    try:
        return data.decode("utf-8-sig")
    except UnicodeDecodeError:
        return None


def asset_characters(assets):
    chars = set()
    fonts = os.path.join(assets, "Fonts")
    for folder, dirs, files in os.walk(assets):
        dirs[:] = sorted(d for d in dirs if d not in SKIP_DIRS and os.path.join(folder, d) != fonts)
        for name in sorted(files):
            text = text_of(os.path.join(folder, name))
            if text is None:
                continue
            chars.update(c for c in text if ord(c) > 0x7F)
            if name.lower().endswith(".json"):
                # Serializers often write "\u4EFB" escapes; decode every string token.
                for token in JSON_STRING.findall(text):
                    try:
                        chars.update(c for c in json.loads(token) if ord(c) > 0x7F)
                    except ValueError:
                        pass
    return chars


# ---------- C# literals ----------

STRING_START = re.compile(r'([$@]*)("+)')

ESCAPES = {"n": "\n", "t": "\t", "r": "\r", "0": "\0", "a": "\a", "b": "\b", "f": "\f", "v": "\v",
           "e": "\x1b", "\\": "\\", "'": "'", '"': '"'}


def decode_escape(src, i):
    """Decodes the escape that starts at src[i] == '\\'; returns (text, next index)."""
    c = src[i + 1] if i + 1 < len(src) else ""
    try:
        return decode_numeric_escape(src, i, c)
    except ValueError:
        pass  # malformed: keep the letter
    return ESCAPES.get(c, c), i + 2


def decode_numeric_escape(src, i, c):
    if c == "u":
        return chr(int(src[i + 2:i + 6], 16)), i + 6
    if c == "U":
        return chr(int(src[i + 2:i + 10], 16)), i + 10
    if c == "x":
        j = i + 2
        while j < len(src) and j < i + 6 and src[j] in "0123456789abcdefABCDEF":
            j += 1
        return chr(int(src[i + 2:j], 16)), j
    raise ValueError(c)


def csharp_literals(src):
    """The text of every string and character literal in C# source (comments skipped, escapes decoded,
    interpolation holes lexed as code so strings nested in them count too)."""
    out = []
    lex_code(src, 0, out, stop_at_brace=False)
    return out


def lex_code(src, i, out, stop_at_brace):
    """Lexes code from src[i]; inside an interpolation hole (stop_at_brace) it returns after the closing brace,
    and a format clause (":0.0") counts as literal text."""
    braces = 0
    parens = 0
    n = len(src)
    while i < n:
        c = src[i]
        if c == "/" and src.startswith("//", i):
            j = src.find("\n", i)
            i = n if j < 0 else j
        elif c == "/" and src.startswith("/*", i):
            j = src.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == "'":
            i = lex_char(src, i, out)
        elif c in "\"$@":
            m = STRING_START.match(src, i)
            if m is None:
                i += 1
                continue
            interpolated = "$" in m.group(1)
            verbatim = "@" in m.group(1)
            quotes = len(m.group(2))
            if verbatim or quotes == 1:
                i = lex_string(src, m.start(2) + 1, interpolated, verbatim, out)
            elif quotes == 2:
                out.append("")
                i = m.end()
            else:
                i = lex_raw(src, m.end(), quotes, m.group(1).count("$"), out)
        elif c in "([":
            parens += 1
            i += 1
        elif c in ")]":
            parens -= 1
            i += 1
        elif c == "{":
            braces += 1
            i += 1
        elif c == "}":
            if stop_at_brace and braces == 0:
                return i + 1
            braces -= 1
            i += 1
        elif c == ":" and src.startswith("::", i):
            i += 2
        elif c == ":" and stop_at_brace and braces == 0 and parens == 0:
            j = src.find("}", i)
            j = n if j < 0 else j
            out.append(src[i + 1:j])
            return j + 1
        else:
            i += 1
    return i


def lex_char(src, i, out):
    if src.startswith("\\", i + 1):
        text, j = decode_escape(src, i + 1)
    else:
        text, j = src[i + 1:i + 2], i + 2
    if j < len(src) and src[j] == "'":
        out.append(text)
        return j + 1
    return i + 1  # not a character literal after all


def lex_string(src, i, interpolated, verbatim, out):
    buf = []
    n = len(src)
    while i < n:
        c = src[i]
        if c == '"':
            if verbatim and src.startswith('""', i):
                buf.append('"')
                i += 2
                continue
            i += 1
            break
        if c == "\\" and not verbatim:
            text, i = decode_escape(src, i)
            buf.append(text)
            continue
        if interpolated and c == "{":
            if src.startswith("{{", i):
                buf.append("{")
                i += 2
                continue
            i = lex_code(src, i + 1, out, stop_at_brace=True)
            continue
        if interpolated and src.startswith("}}", i):
            buf.append("}")
            i += 2
            continue
        if c == "\n" and not verbatim:
            break
        buf.append(c)
        i += 1
    out.append("".join(buf))
    return i


def lex_raw(src, i, quotes, dollars, out):
    close = '"' * quotes
    end = src.find(close, i)
    end = len(src) if end < 0 else end
    body = src[i:end]
    if dollars:
        opener = "{" * dollars
        pieces = []
        k = 0
        while k < len(body):
            j = body.find(opener, k)
            if j < 0:
                pieces.append(body[k:])
                break
            pieces.append(body[k:j])
            k = lex_code(body, j + dollars, out, stop_at_brace=True)
            while k < len(body) and body[k] == "}":
                k += 1
        body = "".join(pieces)
    out.append(body)
    return end + quotes


def source_characters(src_root):
    chars = set()
    for folder, dirs, files in os.walk(src_root):
        dirs[:] = sorted(d for d in dirs if d not in SKIP_DIRS)
        for name in sorted(files):
            if not name.endswith(".cs"):
                continue
            with open(os.path.join(folder, name), encoding="utf-8-sig") as f:
                for literal in csharp_literals(f.read()):
                    literal = join_surrogates(literal)
                    chars.update(c for c in literal if ord(c) > 0x7F)
    return chars


# ---------- the font ----------

def wanted_characters(extra):
    chars = printable_ascii() | set(PUNCTUATION)
    chars |= asset_characters(os.path.join(ROOT, "assets"))
    chars |= source_characters(os.path.join(ROOT, "src"))
    if extra and os.path.exists(extra):
        with open(extra, encoding="utf-8-sig") as f:
            chars |= {c for c in f.read() if c not in "\r\n\t"}
    return sorted(c for c in chars if needs_glyph(c))


def needs_glyph(c):
    """Controls, format marks (byte-order mark, joiners), lone surrogates and unassigned code points draw nothing."""
    return unicodedata.category(c) not in ("Cc", "Cf", "Cs", "Cn")


def join_surrogates(text):
    return text.encode("utf-16-le", "surrogatepass").decode("utf-16-le", "surrogatepass")


def write_licence(path):
    with open(SOURCE_COPYRIGHT, encoding="utf-8") as f:
        copyright_text = f.read()
    with open(APACHE_LICENSE, encoding="utf-8") as f:
        apache = f.read()
    with open(path, "w", encoding="utf-8") as f:
        f.write("GameFont.ttf\n")
        f.write("============\n\n")
        f.write("GameFont.ttf is a subset of the font \"WenQuanYi Micro Hei\" (face 0 of wqy-microhei.ttc) from the\n")
        f.write("Debian package %s. It was changed: only the glyphs of the characters the game shows\n" % SOURCE_PACKAGE)
        f.write("were kept, hinting and layout tables were dropped, and the collection was reduced to one face\n")
        f.write("(tools/make_font.py). Of the font's two licences (Apache-2.0, or GPL-3+ with the font exception)\n")
        f.write("this subset is distributed under the Apache License, Version 2.0, reproduced below.\n\n")
        f.write("Debian's copyright file of %s:\n\n" % SOURCE_PACKAGE)
        f.write(copyright_text.rstrip() + "\n\n")
        f.write("=" * 78 + "\n\n")
        f.write(apache)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--extra", default=os.path.join(HERE, "font-extra-chars.txt"))
    parser.add_argument("--source", default=SOURCE_FONT)
    parser.add_argument("--face", type=int, default=SOURCE_FACE)
    parser.add_argument("--out", default=os.path.join(ROOT, "assets", "Fonts", "GameFont.ttf"))
    parser.add_argument("--list", action="store_true", help="print the characters and stop")
    args = parser.parse_args()

    chars = wanted_characters(args.extra)
    if args.list:
        print("".join(chars))
        return 0
    if not os.path.exists(args.source):
        sys.exit("missing %s: apt-get install %s python3-fonttools" % (args.source, SOURCE_PACKAGE))

    from fontTools.ttLib import TTFont
    source_cmap = TTFont(args.source, fontNumber=args.face, lazy=True).getBestCmap()
    lacking = [c for c in chars if ord(c) not in source_cmap]
    if lacking:
        print("warning: the source font has no glyph for: %s" % " ".join("%s (U+%04X)" % (c, ord(c)) for c in lacking),
              file=sys.stderr)

    os.makedirs(os.path.dirname(args.out), exist_ok=True)
    with tempfile.NamedTemporaryFile("w", suffix=".txt", delete=False, encoding="ascii") as f:
        # One code point per line, each once.
        f.write("\n".join("U+%04X" % ord(c) for c in chars) + "\n")
        unicodes = f.name
    try:
        subprocess.run([
            "/usr/bin/python3", "-m", "fontTools.subset", args.source,
            "--font-number=%d" % args.face,
            "--unicodes-file=" + unicodes,
            "--output-file=" + args.out,
            "--layout-features=",
            "--drop-tables+=GSUB,GPOS,GDEF,vhea,vmtx,FFTM,gasp",
            "--no-hinting",
            "--notdef-outline",
            "--recalc-bounds",
            "--name-IDs=*",
            "--name-languages=*",
        ], check=True)
    finally:
        os.unlink(unicodes)

    write_licence(os.path.join(os.path.dirname(args.out), "LICENSE-GameFont.txt"))

    print("%s: %d characters, %.1f KB" % (os.path.relpath(args.out, ROOT), len(chars), os.path.getsize(args.out) / 1024.0))
    return 0


if __name__ == "__main__":
    sys.exit(main())

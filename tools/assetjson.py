#!/usr/bin/env python3
"""The one JSON writer for the game's assets.

Every tool that writes an asset goes through dump()/write(), so a regenerated file comes out byte for byte the
same and a diff shows only what changed. The layout: two-space indent; a value that fits on one line stays on one
line (vectors, colours, curves, small records, short lists); object nodes list their keys in one fixed order;
a node's children are never folded onto one line.

    python3 tools/assetjson.py FILE_OR_FOLDER...          reformat in place
    python3 tools/assetjson.py --check FILE_OR_FOLDER...  list files not in this layout, exit 1 if any
"""
import json
import os
import sys

INDENT = "  "
WIDTH = 130

# The order a person reads an object node in: who it is, where it is, what it has, what it holds.
NODE_KEYS = ["name", "template", "active", "layer", "position", "rotation", "scale", "overrides", "components", "children"]


def _is_node(d):
    return "type" not in d and any(k in d for k in ("children", "components", "template", "overrides", "position"))


def _ordered(d):
    if "type" in d:
        keys = ["type"] + [k for k in d if k != "type"]
    elif _is_node(d):
        keys = [k for k in NODE_KEYS if k in d] + [k for k in d if k not in NODE_KEYS]
    else:
        keys = list(d)
    return [(k, d[k]) for k in keys]


def _scalar(v):
    return json.dumps(v, ensure_ascii=False)


def _flat(v):
    """The one-line form, or None when the value must be spread over lines."""
    if isinstance(v, dict):
        if "children" in v:
            return None
        parts = []
        for k, x in _ordered(v):
            f = _flat(x)
            if f is None:
                return None
            parts.append(_scalar(k) + ": " + f)
        return "{ " + ", ".join(parts) + " }" if parts else "{}"
    if isinstance(v, list):
        parts = []
        for x in v:
            f = _flat(x)
            if f is None:
                return None
            parts.append(f)
        return "[" + ", ".join(parts) + "]"
    return _scalar(v)


def _write(v, depth, out, prefix_len):
    flat = _flat(v)
    if flat is not None and len(INDENT) * depth + prefix_len + len(flat) <= WIDTH:
        out.append(flat)
        return
    pad = INDENT * (depth + 1)
    if isinstance(v, dict):
        out.append("{\n")
        items = _ordered(v)
        for i, (k, x) in enumerate(items):
            key = _scalar(k) + ": "
            out.append(pad + key)
            _write(x, depth + 1, out, len(key))
            out.append(",\n" if i < len(items) - 1 else "\n")
        out.append(INDENT * depth + "}")
    else:
        out.append("[\n")
        for i, x in enumerate(v):
            out.append(pad)
            _write(x, depth + 1, out, 0)
            out.append(",\n" if i < len(v) - 1 else "\n")
        out.append(INDENT * depth + "]")


def dump(value):
    """The text of an asset, ending with a newline."""
    out = []
    _write(value, 0, out, 0)
    return "".join(out) + "\n"


def write(path, value):
    """Writes an asset; leaves the file untouched when its text would not change."""
    text = dump(value)
    if os.path.exists(path):
        with open(path, encoding="utf-8") as f:
            if f.read() == text:
                return False
    os.makedirs(os.path.dirname(path) or ".", exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
    return True


def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def _files(args):
    for a in args:
        if os.path.isdir(a):
            for root, _, names in os.walk(a):
                for n in sorted(names):
                    if n.endswith(".json"):
                        yield os.path.join(root, n)
        else:
            yield a


def main(argv):
    check = "--check" in argv
    paths = [a for a in argv if a != "--check"]
    if not paths:
        print(__doc__)
        return 2
    off = []
    for path in sorted(_files(paths)):
        with open(path, encoding="utf-8") as f:
            text = f.read()
        want = dump(json.loads(text))
        if text != want:
            off.append(path)
            if not check:
                with open(path, "w", encoding="utf-8", newline="\n") as f:
                    f.write(want)
    for path in off:
        print(("not in layout: " if check else "reformatted: ") + path)
    return 1 if check and off else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))

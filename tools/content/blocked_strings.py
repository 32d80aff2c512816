#!/usr/bin/env python3
"""Refreshes the blocked strings the game keeps off every board a player can see.

Fetches the English list of the npm package naughty-words (the List of Dirty, Naughty, Obscene
and Otherwise Bad Words, CC-BY-4.0) with `npm pack` at the pinned version, normalises every
entry the way the grid shows it (lower case, no spaces, hyphens or apostrophes), keeps those of
3 letters or more made of a-z only, adds the fragments and slurs of blocked_extra.txt, and writes
src/WordSearch/content/Config/blocked_strings.txt. The game and the tests read only that file;
npm is needed only to refresh it.

Usage: python3 tools/content/blocked_strings.py [--version V] [--out FILE]
Standard library only (and npm on the PATH).
"""

import argparse
import json
import os
import re
import subprocess
import sys
import tarfile
import tempfile

PACKAGE = "naughty-words"
VERSION = "1.2.0"
LICENSE = "CC-BY-4.0"
MIN_LENGTH = 3

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.abspath(os.path.join(HERE, "..", ".."))
DEFAULT_OUT = os.path.join(REPO, "src", "WordSearch", "content", "Config", "blocked_strings.txt")
EXTRA = os.path.join(HERE, "blocked_extra.txt")

_SEPARATORS = re.compile(r"[ \-']")


def normalised(entry):
    return _SEPARATORS.sub("", entry.strip().lower())


def fetch(version):
    """The package's en.json entries and its declared licence."""
    with tempfile.TemporaryDirectory() as folder:
        subprocess.run(["npm", "pack", "--silent", "%s@%s" % (PACKAGE, version)], cwd=folder, check=True,
                       stdout=subprocess.DEVNULL)
        archive = os.path.join(folder, "%s-%s.tgz" % (PACKAGE, version))
        with tarfile.open(archive) as tar:
            entries = json.load(tar.extractfile("package/en.json"))
            meta = json.load(tar.extractfile("package/package.json"))
    return entries, meta.get("license")


def read_extra(path=EXTRA):
    with open(path, encoding="utf-8") as handle:
        return [line.strip() for line in handle if line.strip() and not line.startswith("#")]


def build(entries, extra):
    kept = set()
    for entry in list(entries) + list(extra):
        form = normalised(entry)
        if len(form) >= MIN_LENGTH and re.fullmatch(r"[a-z]+", form):
            kept.add(form)
    return sorted(kept)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--version", default=VERSION, help="version of %s (default %s)" % (PACKAGE, VERSION))
    parser.add_argument("--out", default=DEFAULT_OUT, help="file to write (default: the game's)")
    args = parser.parse_args()
    entries, licence = fetch(args.version)
    if licence != LICENSE:
        raise SystemExit("%s %s declares licence %r, not %s: review it before shipping" % (PACKAGE, args.version, licence, LICENSE))
    strings = build(entries, read_extra())
    header = [
        "# Strings no board may show outside a listed word (see docs/content.md).",
        "# Derived from the English list of the npm package %s %s (List of Dirty, Naughty, Obscene" % (PACKAGE, args.version),
        "# and Otherwise Bad Words, Shutterstock and contributors, licence %s), normalised and" % licence,
        "# kept from %d letters, plus tools/content/blocked_extra.txt." % MIN_LENGTH,
        "# Written by tools/content/blocked_strings.py; do not edit by hand.",
    ]
    with open(args.out, "w", encoding="utf-8", newline="\n") as handle:
        handle.write("\n".join(header + strings) + "\n")
    print("wrote %d blocked strings to %s" % (len(strings), os.path.relpath(args.out, REPO)))


if __name__ == "__main__":
    sys.dont_write_bytecode = True
    main()

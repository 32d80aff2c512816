#!/usr/bin/env python3
"""Suggests entries for a theme: the WordNet nouns under the given categories (lemma.n.NN) that
the US dictionary spells, 3 to 13 letters, not banned by docs/content.md, not already in two
themes, most familiar first (by how often WordNet's corpus tags the lemma). A designer still
reads every line: the list is a start, not a theme.

Usage: python3 tools/content/suggest.py CATEGORY... [--theme NAME] [--top N]
  --theme NAME  leave out the entries the theme already lists
Standard library only.
"""

import argparse
import os
import re
import sys

sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import wordnet  # noqa: E402
import rules  # noqa: E402
import policy  # noqa: E402
import wordsearch_sim as sim  # noqa: E402

WORDS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "WordSearch", "content", "Words")


def synset_lemmas(directory=wordnet.DEFAULT_DIR):
    """offset -> [lemma, ...] for every noun synset."""
    found = {}
    with open(os.path.join(directory, "data.noun"), encoding="latin-1") as handle:
        for line in handle:
            if line.startswith(" "):
                continue
            parts = line.split()
            count = int(parts[3], 16)
            found[int(parts[0])] = [re.sub(r"\(.*\)$", "", parts[4 + 2 * i]).lower() for i in range(count)]
    return found


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("categories", nargs="+")
    parser.add_argument("--theme")
    parser.add_argument("--top", type=int, default=200)
    args = parser.parse_args()
    wn = wordnet.load()
    words = rules.dictionary()
    rules_policy = policy.Policy()
    children = {}
    for offset, ups in wn.hypernyms.items():
        for up in ups:
            children.setdefault(up, []).append(offset)
    lemmas = synset_lemmas()
    listed = {}
    for name in os.listdir(WORDS):
        if name.endswith(".txt"):
            with open(os.path.join(WORDS, name), encoding="utf-8") as handle:
                for line in handle:
                    listed.setdefault(line.strip(), []).append(name[:-4])
    own = set()
    if args.theme:
        own = {e for e, themes in listed.items() if args.theme in themes}
    found = {}
    for category in args.categories:
        root = wn.synset(category)
        if root is None:
            raise SystemExit("%r is not a WordNet noun sense" % category)
        stack, seen = [root], set()
        while stack:
            offset = stack.pop()
            if offset in seen:
                continue
            seen.add(offset)
            stack.extend(children.get(offset, ()))
            for lemma in lemmas.get(offset, ()):
                entry = lemma.replace("_", " ")
                letters = sim.letter_form(entry)
                if not 3 <= len(letters) <= 13 or not re.fullmatch(r"[a-z]+(?:[ \-][a-z]+)*", entry):
                    continue
                if any(w not in words for w in rules.words_of(entry)) or entry in own:
                    continue
                if len(listed.get(entry, [])) >= policy.MAX_THEMES_PER_ENTRY:
                    continue
                if rules_policy._matches(entry, rules_policy.banned) or rules_policy._matches(entry, rules_policy.british):
                    continue
                found[entry] = wn.tagged.get(lemma, 0)
    ranked = sorted(found.items(), key=lambda kv: (-kv[1], kv[0]))[:args.top]
    for entry, tags in ranked:
        print("%3d %s%s" % (tags, entry, "  (" + ", ".join(listed[entry]) + ")" if entry in listed else ""))


if __name__ == "__main__":
    main()

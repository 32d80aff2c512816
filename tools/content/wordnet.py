"""Reads the noun part of WordNet 3.0 (the Debian package wordnet-base) for the content checks.

A theme names a few WordNet categories as "lemma.n.NN" (the NN-th noun sense of the lemma, in
the order of WordNet's index, as other WordNet tools number them). An entry of the theme is a
member when one of its noun senses has one of those categories among its hypernyms (ordinary or
instance), or is one of them itself.

Only index.noun and the pointer part of data.noun are read; the result is kept for the life of
the process. Standard library only.
"""

import os

DEFAULT_DIR = "/usr/share/wordnet"

_CACHE = {}


class WordNetMissing(Exception):
    pass


class WordNet:
    def __init__(self, directory=DEFAULT_DIR):
        index = os.path.join(directory, "index.noun")
        data = os.path.join(directory, "data.noun")
        if not (os.path.isfile(index) and os.path.isfile(data)):
            raise WordNetMissing("WordNet noun files not found in %s (install the package wordnet-base)"
                                 % directory)
        self.senses = {}     # lemma -> [offset, ...] in sense order
        self.tagged = {}     # lemma -> how many of its senses are tagged in WordNet's corpus
        self.exceptions = {}  # irregular plural -> base forms
        self.hypernyms = {}  # offset -> (offset, ...)
        self.lemmas = {}     # offset -> first lemma (for messages)
        with open(index, encoding="latin-1") as handle:
            for line in handle:
                if line.startswith(" "):
                    continue
                parts = line.split()
                lemma = parts[0]
                p_cnt = int(parts[3])
                synset_cnt = int(parts[2])
                offsets = parts[6 + p_cnt:6 + p_cnt + synset_cnt]
                self.senses[lemma] = [int(o) for o in offsets]
                self.tagged[lemma] = int(parts[5 + p_cnt])
        exc = os.path.join(directory, "noun.exc")
        if os.path.isfile(exc):
            with open(exc, encoding="latin-1") as handle:
                for line in handle:
                    parts = line.split()
                    if len(parts) >= 2:
                        self.exceptions.setdefault(parts[0], []).extend(parts[1:])
        with open(data, encoding="latin-1") as handle:
            for line in handle:
                if line.startswith(" "):
                    continue
                parts = line.split(" ", 4 + 2 * 200)
                offset = int(parts[0])
                w_cnt = int(parts[3], 16)
                self.lemmas[offset] = parts[4]
                rest = line.split()
                at = 4 + 2 * w_cnt
                p_cnt = int(rest[at])
                ups = []
                for k in range(p_cnt):
                    symbol = rest[at + 1 + 4 * k]
                    if symbol in ("@", "@i"):
                        ups.append(int(rest[at + 2 + 4 * k]))
                self.hypernyms[offset] = tuple(ups)
        self._closure = {}

    @staticmethod
    def key(entry):
        return entry.strip().lower().replace(" ", "_")

    # Regular plural endings, as WordNet's own lemmatiser undoes them.
    _SUFFIXES = (("ses", "s"), ("xes", "x"), ("zes", "z"), ("ches", "ch"), ("shes", "sh"),
                 ("men", "man"), ("ies", "y"), ("s", ""))

    def lemmas_of(self, entry):
        """The noun lemmas the entry can stand for: itself and, for a plural, its singular."""
        key = self.key(entry)
        found = [key] if key in self.senses else []
        for base in self.exceptions.get(key, ()):
            if base in self.senses and base not in found:
                found.append(base)
        for suffix, ending in self._SUFFIXES:
            if key.endswith(suffix) and len(key) > len(suffix) + 1:
                base = key[:-len(suffix)] + ending
                if base in self.senses and base not in found:
                    found.append(base)
        return found

    def has_noun(self, entry):
        return bool(self.lemmas_of(entry))

    def synset(self, name):
        """Offset of "lemma.n.NN", or None when WordNet has no such sense."""
        try:
            lemma, pos, number = name.rsplit(".", 2)
            if pos != "n":
                return None
            offsets = self.senses.get(lemma)
            index = int(number) - 1
            if offsets is None or not 0 <= index < len(offsets):
                return None
            return offsets[index]
        except ValueError:
            return None

    def ancestors(self, offset):
        """The synset and every synset above it."""
        found = self._closure.get(offset)
        if found is None:
            found = {offset}
            stack = [offset]
            while stack:
                for up in self.hypernyms.get(stack.pop(), ()):
                    if up not in found:
                        found.add(up)
                        stack.append(up)
            found = frozenset(found)
            self._closure[offset] = found
        return found

    def is_member(self, entry, categories):
        """True when some noun sense of the entry lies under one of the category offsets."""
        for lemma in self.lemmas_of(entry):
            for offset in self.senses[lemma]:
                if self.ancestors(offset) & categories:
                    return True
        return False

    def name(self, offset):
        return self.lemmas.get(offset, str(offset))


def load(directory=DEFAULT_DIR):
    """The WordNet of the directory, parsed once per process."""
    wn = _CACHE.get(directory)
    if wn is None:
        wn = WordNet(directory)
        _CACHE[directory] = wn
    return wn

"""The content policy of docs/content.md, as the checker enforces it.

The policy file holds fenced blocks whose info string starts with "policy":
  policy banned              entries no theme may list (one a line)
  policy only THEME ...      entries only the named themes may list
  policy british             "british = us" lines: British-only words and names
  policy same                "a / b / c" lines: two spellings or names of one thing
An entry matches a banned or British line when it is that line or one of its words is, and an
"only" line when it is that line. Besides the blocks, the
policy wants no singular and plural of one word in a theme and no entry in more than two themes.

Standard library only.
"""

import os
import re

POLICY = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "docs", "content.md")
MAX_THEMES_PER_ENTRY = 2

_SEPARATOR = re.compile(r"[ \-]")


def words_of(entry):
    return [w for w in _SEPARATOR.split(entry) if w]


class Policy:
    def __init__(self, path=POLICY):
        self.path = path
        self.banned = {}    # line -> policy line number
        self.only = {}      # line -> (themes, line number)
        self.british = {}   # british -> us
        self.same = []      # [set of entries]
        with open(path, encoding="utf-8") as handle:
            lines = handle.read().split("\n")
        block = None
        for number, line in enumerate(lines, start=1):
            if line.startswith("```"):
                info = line[3:].split()
                if block is None and info and info[0] == "policy":
                    block = info[1:]
                elif block is not None:
                    block = None
                continue
            if block is None or not line.strip():
                continue
            text = line.strip()
            kind = block[0] if block else ""
            if kind == "banned":
                self.banned[text] = number
            elif kind == "only":
                self.only[text] = (set(block[1:]), number)
            elif kind == "british":
                british, _, us = text.partition("=")
                self.british[british.strip()] = us.strip()
            elif kind == "same":
                self.same.append({part.strip() for part in text.split("/") if part.strip()})

    @staticmethod
    def _matches(entry, table):
        if entry in table:
            return entry
        for word in words_of(entry):
            if word in table:
                return word
        return None

    def check_theme(self, theme, entries, where, report):
        """Banned words, words kept to other themes, British-only words, two names of one thing,
        singular beside plural."""
        for entry, line in entries.items():
            here = "%s:%d" % (where, line)
            hit = self._matches(entry, self.banned)
            if hit:
                report.error(here, "%r is not fit for the game (%r is banned by docs/content.md)" % (entry, hit))
            hit = entry if entry in self.only else None
            if hit and theme not in self.only[hit][0]:
                report.error(here, "%r belongs only in %s (docs/content.md)"
                             % (entry, ", ".join(sorted(self.only[hit][0]))))
            hit = self._matches(entry, self.british)
            if hit:
                report.error(here, "%r: %r is British usage; the game uses US English (%s)"
                             % (entry, hit, self.british[hit]))
        for group in self.same:
            listed = [e for e in group if e in entries]
            if len(listed) > 1:
                listed.sort(key=lambda e: entries[e])
                report.error("%s:%d" % (where, entries[listed[1]]), "%s name one thing: keep one of them"
                             % " and ".join(repr(e) for e in listed))
        for entry, line in entries.items():
            for plural in plurals(entry):
                if plural in entries:
                    report.error("%s:%d" % (where, entries[plural]), "%r is the plural of %r (line %d): keep one"
                                 % (plural, entry, line))


def plurals(entry):
    """The regular plural forms of an entry (its last word)."""
    forms = {entry + "s", entry + "es"}
    if entry.endswith("y") and len(entry) > 2 and entry[-2] not in "aeiou":
        forms.add(entry[:-1] + "ies")
    if entry.endswith("f"):
        forms.add(entry[:-1] + "ves")
    if entry.endswith("fe"):
        forms.add(entry[:-2] + "ves")
    if entry.endswith("man"):
        forms.add(entry[:-3] + "men")
    return forms


def check_overlap(themes, report):
    """No entry in more than MAX_THEMES_PER_ENTRY themes. themes: name -> {entry: line}, with where."""
    seen = {}
    for name, (entries, where) in themes.items():
        for entry, line in entries.items():
            seen.setdefault(entry, []).append((name, where, line))
    for entry, places in seen.items():
        if len(places) > MAX_THEMES_PER_ENTRY:
            for name, where, line in places[MAX_THEMES_PER_ENTRY:]:
                report.error("%s:%d" % (where, line), "%r is also in %s: an entry may be in at most %d themes"
                             % (entry, ", ".join(n for n, _, _ in places if n != name), MAX_THEMES_PER_ENTRY))

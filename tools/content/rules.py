"""The rules a theme's words and a level's board must keep, shared by the checker and the generator.

- Membership: every entry of a theme is, in some noun sense, under one of the theme's WordNet
  categories, or stands in the theme's reviewed allowance list with a reason. Both live in
  Words/<Theme>.members beside the word file:
      category edible_fruit.n.01
      allow key lime: a lime variety; WordNet lacks the name
- Spelling: every word of an entry is in the system dictionary (wamerican-large), in US spelling.
- No nesting: no board lists a word whose letters lie inside another listed word, and no entry of
  a theme is a word of another multi-word entry of that theme.
- Difficulty: the solve effort of a board in a simple model (solve_effort).

Standard library only.
"""

import os
import re

import wordsearch_sim as sim

DICTIONARY = "/usr/share/dict/american-english-large"
_DICTIONARIES = {}

_SEPARATOR = re.compile(r"[ \-]")


def words_of(entry):
    """The words of an entry, split at spaces and hyphens."""
    return [w for w in _SEPARATOR.split(entry) if w]


# ---------------------------------------------------------------- members files

class Members:
    """The categories and the reviewed allowances of one theme."""

    def __init__(self, path):
        self.path = path
        self.categories = []   # (name, line number)
        self.allowed = {}      # entry -> (reason, line number)
        self.problems = []     # (line number, message)
        self.missing = not os.path.isfile(path)
        if self.missing:
            return
        with open(path, encoding="utf-8") as handle:
            for number, line in enumerate(handle, start=1):
                line = line.rstrip("\n")
                if not line.strip() or line.lstrip().startswith("#"):
                    continue
                kind, _, rest = line.partition(" ")
                if kind == "category" and rest.strip():
                    self.categories.append((rest.strip(), number))
                elif kind == "allow":
                    entry, colon, reason = rest.partition(":")
                    entry, reason = entry.strip(), reason.strip()
                    if not colon or not entry or not reason:
                        self.problems.append((number, "an allowance reads 'allow ENTRY: reason'"))
                    elif entry in self.allowed:
                        self.problems.append((number, "%r is allowed twice" % entry))
                    else:
                        self.allowed[entry] = (reason, number)
                else:
                    self.problems.append((number, "lines start with 'category' or 'allow'"))
        if not self.categories:
            self.problems.append((0, "names no WordNet category"))


def check_members(theme, entries, members, wn, where, report):
    """Reports every entry that is neither under the theme's categories nor allowed, and stale allowances."""
    shown = os.path.join(os.path.basename(os.path.dirname(members.path)), os.path.basename(members.path))
    if members.missing:
        report.note("%s: no %s yet, so its entries are not checked against WordNet" % (theme, shown))
        return
    for number, message in members.problems:
        report.error("%s:%d" % (shown, number) if number else shown, message)
    offsets = set()
    for name, number in members.categories:
        offset = wn.synset(name)
        if offset is None:
            report.error("%s:%d" % (shown, number), "%r is not a WordNet noun sense (lemma.n.NN)" % name)
        else:
            offsets.add(offset)
    if not offsets:
        return
    names = ", ".join(name for name, _ in members.categories)
    present = set(entries)
    for entry, (reason, number) in members.allowed.items():
        if entry not in present:
            report.error("%s:%d" % (shown, number), "allows %r, which the word file does not hold" % entry)
        elif wn.is_member(entry, offsets):
            report.error("%s:%d" % (shown, number), "allows %r, which WordNet already places under %s"
                         % (entry, names))
    for entry, line in entries.items():
        if entry in members.allowed or wn.is_member(entry, offsets):
            continue
        if wn.has_noun(entry):
            why = "no noun sense of it is under %s" % names
        else:
            why = "WordNet has no noun %r" % entry
        report.error("%s:%d" % (where, line), "%r is not a member of %s: %s (remove it, or allow it in %s "
                     "with a reason)" % (entry, theme, why, shown))


# ---------------------------------------------------------------- spelling

def dictionary(path=DICTIONARY):
    words = _DICTIONARIES.get(path)
    if words is None:
        if not os.path.isfile(path):
            raise FileNotFoundError("%s not found (install the package wamerican-large)" % path)
        with open(path, encoding="utf-8", errors="replace") as handle:
            words = {line.strip().lower() for line in handle if line.strip()}
        _DICTIONARIES[path] = words
    return words


def check_spelling(entries, words, where, report):
    """Every word of every entry is in the US dictionary (British usage is a policy rule, policy.py)."""
    for entry, line in entries.items():
        here = "%s:%d" % (where, line)
        unknown = [w for w in words_of(entry) if w not in words]
        if unknown:
            report.error(here, "%r: %s not in the system dictionary (spelling)"
                         % (entry, ", ".join(repr(w) for w in unknown)))


# ---------------------------------------------------------------- nesting

def check_theme_nesting(entries, where, report):
    """No entry is one of the words of another, multi-word entry (bee / queen bee)."""
    for entry, line in entries.items():
        parts = words_of(entry)
        if len(parts) < 2:
            continue
        for part in parts:
            if part in entries and part != entry:
                report.error("%s:%d" % (where, entries[part]), "%r is a word of %r (line %d): a board could "
                             "list both, and one is found inside the other (nesting)" % (part, entry, line))


def nested_pairs(words):
    """Pairs (inner, outer) of listed words whose letters lie inside another's, either way round."""
    forms = [(w, sim.normalised(w)) for w in words]
    pairs = []
    for inner, a in forms:
        for outer, b in forms:
            if inner != outer and len(a) < len(b) and (a in b or a[::-1] in b):
                pairs.append((inner, outer))
    return pairs


# ---------------------------------------------------------------- difficulty

# How hard a line is to see, by (row step, column step): reading order is easiest, then down,
# then the diagonals that run forwards, then anything read backwards.
DIRECTION_WEIGHT = {
    (0, 1): 1.0, (1, 0): 1.25, (1, 1): 1.5, (-1, 1): 1.6,
    (0, -1): 1.75, (-1, 0): 1.8, (1, -1): 2.0, (-1, -1): 2.1,
}


def direction(start, end):
    dr, dc = end[0] - start[0], end[1] - start[1]
    return ((dr > 0) - (dr < 0), (dc > 0) - (dc < 0))


def is_diagonal(start, end):
    dr, dc = direction(start, end)
    return dr != 0 and dc != 0


def solve_effort(rows, cols, places):
    """Seconds a steady player needs in a simple model: for every word, a scan of the grid for its
    first letters (cells / 20, times the weight of the word's direction) and a trace of its letters
    (half a second each)."""
    cells = rows * cols
    total = 0.0
    for word, start, end in places:
        total += cells / 20.0 * DIRECTION_WEIGHT[direction(start, end)] + 0.5 * len(sim.letter_form(word))
    return total


# ---------------------------------------------------------------- clean boards

BLOCKED = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "WordSearch", "content",
                       "Config", "blocked_strings.txt")
MAX_DRAWS = 64  # as CleanBoard.MaxDraws in the game
_AXES = ((0, 1), (1, 0), (1, 1), (1, -1))


def read_blocked(path=None):
    """The shipped blocked strings, normalised (the game's BlockedStrings.Parse)."""
    path = path or BLOCKED
    found = []
    with open(path, encoding="utf-8") as handle:
        for line in handle:
            line = line.strip()
            if line and not line.startswith("#"):
                form = sim.normalised(line)
                if form not in found:
                    found.append(form)
    return found


class Blocked:
    """Blocked strings prepared for the board check: the strings and their reversals by length."""

    def __init__(self, strings):
        self.strings = list(strings)
        self.forward = set(self.strings)
        self.lengths = sorted({len(s) for s in self.strings})


def _lines(cells):
    rows = len(cells)
    cols = max((len(r) for r in cells), default=0)
    for dr, dc in _AXES:
        for r in range(rows):
            for c in range(cols):
                pr, pc = r - dr, c - dc
                if 0 <= pr < rows and 0 <= pc < cols:
                    continue
                line = []
                rr, cc = r, c
                while 0 <= rr < rows and 0 <= cc < cols:
                    line.append((rr, cc))
                    rr += dr
                    cc += dc
                yield (dr, dc), line


def board_flaws(cells, places, used_words, blocked):
    """What the game's CleanBoard.FindFlaws reports: ("blocked", string, start, end) for a blocked
    string read on cells that are not all inside one listed word, ("repeated", word) for a listed word
    read in more than one place, ("missing", word) for one read nowhere."""
    flaws = []
    lines = []
    for axis, line in _lines(cells):
        text = "".join(cells[r][c].lower() if c < len(cells[r]) else " " for r, c in line)
        index = {cell: i for i, cell in enumerate(line)}
        spans = []
        for _, start, end in places:
            a, b = index.get(tuple(start)), index.get(tuple(end))
            if a is not None and b is not None and (a != b or axis == (0, 1)):
                spans.append((min(a, b), max(a, b)))
        lines.append((axis, line, text, spans))
    for axis, line, text, spans in lines:
        n = len(text)
        for length in blocked.lengths:
            if length > n:
                break
            for i in range(n - length + 1):
                piece = text[i:i + length]
                hits = []
                if piece in blocked.forward:
                    hits.append((piece, i, i + length - 1))
                back = piece[::-1]
                if back != piece and back in blocked.forward:
                    hits.append((back, i + length - 1, i))
                for string, a, b in hits:
                    lo, hi = min(a, b), max(a, b)
                    if not any(s <= lo and hi <= e for s, e in spans):
                        flaws.append(("blocked", string, line[a], line[b]))
    for word in dict.fromkeys(sim.normalised(w) for w in used_words):
        if not word:
            continue
        seen = 0
        back = word[::-1]
        for axis, _, text, _ in lines:
            if len(word) == 1 and axis != (0, 1):
                continue
            seen += _count(text, word) + (_count(text, back) if back != word else 0)
        if seen == 0:
            flaws.append(("missing", word))
        elif seen > 1:
            flaws.append(("repeated", word))
    return flaws


def _count(text, word):
    count, at = 0, text.find(word)
    while at >= 0:
        count += 1
        at = text.find(word, at + 1)
    return count


def clean_draw(pool, rows, cols, count, low, high, first_seed, blocked, max_draws=MAX_DRAWS):
    """The game's CleanBoard.Draw: (board, seed, draws, flaws), re-drawing with the next seed up."""
    best = None
    for i in range(max_draws):
        seed = sim.int32(first_seed + i)
        board = sim.create_board(pool, rows, cols, count, low, high, sim.SubtractiveRandom(seed))
        flaws = board_flaws(board.cells, board.places, board.used_words, blocked)
        if not flaws:
            return board, seed, i + 1, flaws
        if best is None or len(flaws) < len(best[3]):
            best = (board, seed, i + 1, flaws)
    return best[0], best[1], max_draws, best[3]

"""Python model of the game's word pool and seeded board generator.

Used by the content tools to check that every configured level really gets
all of its words with its seed, and to build stored boards. It mirrors the
game's generator draw for draw (the subtractive random generator, the start
cell and direction search, the fill and the two final shuffles), so a board
made here is the board the game shows for the same seed, pool and size.

Standard library only.
"""

import re

MBIG = 2147483647
MSEED = 161803398

BLANK_CHAR = " "
META_WORDS = "abcdefghijklmnopqrstuvwxyz"

MODE_BLANK = 0
MODE_OVERLAP_FIRST_LETTER = 1
MODE_OVERLAP = 2

# (row step, column step): up-left, up-right, down-right, down-left, up, right, down, left
DIRECTIONS = ((-1, -1), (-1, 1), (1, 1), (1, -1), (-1, 0), (0, 1), (1, 0), (0, -1))

_SEPARATORS = re.compile(r"[ \-']")


def int32(value):
    return ((value + 0x80000000) & 0xFFFFFFFF) - 0x80000000


def letter_form(word):
    """The word with every space, hyphen and apostrophe removed (what goes into the grid)."""
    return _SEPARATORS.sub("", word)


def normalised(word):
    """Letter form, lower-cased: the form the play screen compares."""
    return letter_form(word).lower()


class SubtractiveRandom:
    """Seeded subtractive generator with 55 words of state."""

    def __init__(self, seed):
        seed = int32(seed)
        subtraction = MBIG if seed == -2147483648 else abs(seed)
        mj = int32(MSEED - subtraction)
        state = [0] * 56
        state[55] = mj
        mk = 1
        for i in range(1, 55):
            ii = (21 * i) % 55
            state[ii] = mk
            mk = int32(mj - mk)
            if mk < 0:
                mk += MBIG
            mj = state[ii]
        for _ in range(4):
            for i in range(1, 56):
                value = int32(state[i] - state[1 + (i + 30) % 55])
                if value < 0:
                    value += MBIG
                state[i] = value
        self._state = state
        self._inext = 0
        self._inextp = 21

    def _raw(self):
        inext = self._inext + 1
        if inext >= 56:
            inext = 1
        inextp = self._inextp + 1
        if inextp >= 56:
            inextp = 1
        value = int32(self._state[inext] - self._state[inextp])
        if value == MBIG:
            value -= 1
        if value < 0:
            value += MBIG
        self._state[inext] = value
        self._inext = inext
        self._inextp = inextp
        return value

    def sample(self):
        return self._raw() * (1.0 / MBIG)

    def next(self, low, high=None):
        """next(max) -> 0..max-1, next(min, max) -> min..max-1; one raw draw either way."""
        if high is None:
            low, high = 0, low
        if high < low or high < 0:
            raise ValueError("bad range")
        return low + int(self.sample() * (high - low))


def read_pool(text):
    """Word pool of a theme file: {length: {word: None}} in first-appearance order."""
    text = text.replace("\n\r", "\n").replace("\r", "\n")
    pool = {}
    for line in text.split("\n"):
        if line == "":
            continue
        pool.setdefault(len(letter_form(line)), {})[line] = None
    return pool


def random_sort(items, rnd):
    result = []
    for item in items:
        result.insert(rnd.next(len(result) + 1), item)
    return result


class Board:
    def __init__(self, rows, cols):
        self.rows = rows
        self.cols = cols
        self.cells = [[BLANK_CHAR] * cols for _ in range(rows)]
        self.used_words = []
        self.places = []  # (word, (r0, c0), (r1, c1))


def _candidates(board, first, mode):
    out = []
    for r in range(board.rows):
        for c in range(board.cols):
            cell = board.cells[r][c]
            if mode == MODE_BLANK:
                ok = cell == BLANK_CHAR
            elif mode == MODE_OVERLAP_FIRST_LETTER:
                ok = cell == first
            else:
                ok = cell == BLANK_CHAR or cell == first
            if ok:
                out.append((r, c))
    return out


def place_word(mode, rnd, board, word, letters):
    length = len(letters)
    if length == 0:
        return
    candidates = _candidates(board, letters[0], mode)
    while candidates:
        r0, c0 = candidates.pop(rnd.next(0, len(candidates)))
        directions = list(DIRECTIONS)
        while directions:
            dr, dc = directions.pop(rnd.next(0, len(directions)))
            r1 = r0 + dr * (length - 1)
            c1 = c0 + dc * (length - 1)
            if r1 < 0 or c1 < 0 or r1 >= board.rows or c1 >= board.cols:
                continue
            fits = True
            crossings = 0
            for j in range(length):
                cell = board.cells[r0 + j * dr][c0 + j * dc]
                if cell == letters[j]:
                    crossings += 1
                elif cell != BLANK_CHAR:
                    fits = False
                    break
            if not fits or (mode == MODE_OVERLAP and crossings == 0):
                continue
            for j in range(length):
                board.cells[r0 + j * dr][c0 + j * dc] = letters[j]
            board.places.append((word, (r0, c0), (r1, c1)))
            board.used_words.append(word)
            return


def create_board(pool, rows, cols, word_count, min_len, max_len, rnd):
    work = []
    for length, words in pool.items():
        if min_len <= length <= max_len:
            work.extend(words)
    work = random_sort(work, rnd)
    board = Board(rows, cols)
    for index, word in enumerate(work):
        before = len(board.used_words)
        place_word(MODE_BLANK if index == 0 else MODE_OVERLAP, rnd, board, word, letter_form(word))
        if len(board.used_words) != before and len(board.used_words) == word_count:
            break
    if len(board.used_words) < word_count:
        rest = list(work)
        for word in board.used_words:
            rest.remove(word)
        for word in rest:
            before = len(board.used_words)
            place_word(MODE_BLANK, rnd, board, word, letter_form(word))
            if len(board.used_words) != before and len(board.used_words) == word_count:
                break
    for r in range(rows):
        for c in range(cols):
            if board.cells[r][c] == BLANK_CHAR:
                board.cells[r][c] = META_WORDS[rnd.next(0, len(META_WORDS))]
    board.used_words = random_sort(board.used_words, rnd)
    board.places = random_sort(board.places, rnd)
    return board


def line_cells(start, end):
    """Cells from start to end inclusive, or None when they are not on one straight line."""
    (r0, c0), (r1, c1) = start, end
    dr, dc = r1 - r0, c1 - c0
    if not (dr == 0 or dc == 0 or abs(dr) == abs(dc)):
        return None
    steps = max(abs(dr), abs(dc))
    sr = (dr > 0) - (dr < 0)
    sc = (dc > 0) - (dc < 0)
    return [(r0 + i * sr, c0 + i * sc) for i in range(steps + 1)]

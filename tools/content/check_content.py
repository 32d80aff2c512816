#!/usr/bin/env python3
"""Designer's quick check of the game's shipped content.

Checks, under src/WordSearch/content/:
  Words/<Theme>.txt       entry format, letter counts, duplicates, enough words per length;
                          every entry a member of the theme (WordNet categories or the reviewed
                          allowances of Words/<Theme>.members), spelled as in the US system
                          dictionary, and no entry a word of another multi-word entry
  Config/theme_list.json  the scene's theme list
  Config/config.json      the theme table and the level table: prices, chapters, rewards,
                          seeds, flags, and that every generated level really gets all of
                          its words (the game's generator is run with the level's seed) and
                          lists no word that lies inside another listed word; a difficulty that
                          keeps rising, printed per chapter
  Config/levels.json      stored boards: sizes match their level, every place spells its word
  en/LumoText.json        the English text table: required keys, placeholders, line breaks
It also samples theme-mode boards (Easy, Medium, Hard) of every theme and reports
any board that comes out short of words.

Needs WordNet (Debian package wordnet-base) and the US dictionary (wamerican-large).
Usage: python3 tools/content/check_content.py [--content DIR] [--samples N] [--words-only]
  --words-only  check only the word files of DIR/Words (with their .members files), leaving
                out the rules on theme size
Exit status 0 when everything passes, 1 otherwise. Every problem is one line naming the
file and line (or level) and the rule. Standard library only.
"""

import argparse
import json
import os
import re
import sys

sys.dont_write_bytecode = True  # keep the tools folder free of caches
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import wordsearch_sim as sim  # noqa: E402
import rules  # noqa: E402
import policy  # noqa: E402
import wordnet  # noqa: E402

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DEFAULT_CONTENT = os.path.join(REPO, "src", "WordSearch", "content")

MIN_THEMES = 40
MIN_WORDS_PER_THEME = 80
MAX_ALLOWED_SHARE = 0.1    # allowances stay a short list: at most a tenth of a theme
MIN_WORDS_PER_LENGTH = 4  # for every length from 5 to 9
MIN_LONGEST = 3           # ten-letter entries
SHORT_LENGTHS = (3, 4)    # some themes (fruit, countries) have few names this short
MIN_EASY_WORDS = 12       # entries of 3 to 6 letters, the Easy boards' pool
WORD_LENGTHS = range(3, 14)  # entries of 11 to 13 letters reach only the large late levels
LONG_LENGTHS = (11, 12, 13)  # optional lengths: a theme may have none of them
ENTRY_PATTERN = re.compile(r"^[a-z]+(?:[ '\-][a-z]+)*$")
THEME_NAME_PATTERN = re.compile(r"^[A-Z][A-Za-z]*$")

FREE_THEMES = 6
VIDEO_PRICE = 380
VIDEO_THEMES = 12
PRICE_RANGE = (500, 1200)

MIN_LEVELS = 600
MIN_CHAPTERS = 60
FLAT_CHAPTERS = 10         # a run of this many chapters without a new high of solve effort fails
LEVEL_COLUMNS = 12
QUIET_LEVELS = 10          # no interstitial on the first levels
AD_GAP_RANGE = (4, 9)      # levels between two interstitial levels
STORED_RANGE = (3, 5)      # stored boards, level 1 among them
MAX_GRID = 13              # the play screen shows up to 15 x 15 readably; levels stay within 13 x 13
THEME_GRID = 11            # the largest theme-mode board (Hard)
MAX_WORD_STEP = 2          # largest change of the word count from one level to the next

# Theme-mode board settings: (name, grid side, words, shortest, longest).
DIFFICULTIES = [("Easy", 6, 6, 3, 6), ("Medium", 9, 9, 3, 9), ("Hard", 11, 12, 3, 10)]

# Keys the game's code looks up in the English table.
REQUIRED_TEXT_KEYS = [
    "LumoAdDialog_Content_BtnReward_Text",
    "LumoPass_Login_Title",
    "LumoPass_Login_UserName_UserNameInit",
    "LumoPass_Login_Password_PasswordInit",
    "LumoPass_Login_LoginButton_Text",
    "LumoPass_Login_QuickLoginButton_Text",
    "LumoPass_Login_FindPasswordButton",
    "LumoPass_Login_RegisterButton_Text",
    "LumoPass_Register_Title",
    "LumoPass_Register_UserName_UserNameInit",
    "LumoPass_Register_Password_PasswordInit",
    "LumoPass_Register_Check_PasswordInit",
    "LumoPass_Register_UserAgreement",
    "LumoPass_FindPassword_Tip",
    "QRCodeDialog_Pos_Tip",
    "GAMECLIENT_LUMOPASSLOGIN_REQUESTCALLBACK",
    "GAMECLIENT_LUMOPASSLOGIN_REQUESTCALLBACK_1",
    "UI_LUMOPASSUI_DOLOGIN",
    "UI_LUMOPASSUI_DOLOGIN_1",
    "UI_LUMOPASSUI_DOREGISTER",
    "UI_LUMOPASSUI_DOREGISTER_1",
    "UI_LUMOPASSUI_DOREGISTER_2",
    "UI_LUMOPASSUI_DOREGISTER_3",
    "UI_LOCALIZATIONBOARD_ONUISHOW",
] + ["UI_LOCALIZATIONBOARD_ONUISHOW_%d" % i for i in range(1, 7)] + [
    "fadsf",
    "LocalizationBoard_Text",
    "LocalizationBoard_Text_4",
    "MainBoard_Button_Text",
]
PLACEHOLDER = re.compile(r"\{(\d+)(?:[,:][^}]*)?\}")


_BASE = [REPO]


def shown(path):
    """Path as shown in messages: relative to the content folder."""
    return os.path.relpath(path, _BASE[0])


class Report:
    def __init__(self):
        self.errors = []
        self.notes = []

    def error(self, where, message):
        self.errors.append("%s: %s" % (where, message))

    def note(self, message):
        self.notes.append(message)


def read_text(path):
    with open(path, "rb") as handle:
        data = handle.read()
    return data.decode("utf-8-sig" if data.startswith(b"\xef\xbb\xbf") else "utf-8"), data


def load_json(path, report):
    """Parses a JSON file, reporting duplicate object keys (which a plain parse would hide)."""
    where = shown(path)
    if not os.path.isfile(path):
        report.error(where, "missing")
        return None
    text, data = read_text(path)
    if data.startswith(b"\xef\xbb\xbf"):
        report.error(where, "starts with a byte-order mark")
    if b"\r" in data:
        report.error(where, "has carriage returns; use \\n line ends")

    def pairs(items):
        seen = {}
        for key, value in items:
            if key in seen:
                report.error(where, "duplicate key %r" % key)
            seen[key] = value
        return seen

    try:
        return json.loads(text, object_pairs_hook=pairs)
    except ValueError as exc:
        report.error(where, "not valid JSON: %s" % exc)
        return None


# ---------------------------------------------------------------- word files

def check_word_file(content, name, report, sizes=True):
    path = os.path.join(content, "Words", name + ".txt")
    where = shown(path)
    if not os.path.isfile(path):
        report.error(where, "missing")
        return None
    text, data = read_text(path)
    if data.startswith(b"\xef\xbb\xbf"):
        report.error(where, "starts with a byte-order mark")
    if b"\r" in data:
        report.error(where, "has carriage returns; use \\n line ends")
    if text and not text.endswith(("\n", "\r")):
        report.error(where, "last line has no line end")
    # Carriage returns were reported above; read on as the game does, line by line.
    lines = text.replace("\r\n", "\n").replace("\r", "\n").split("\n")
    if lines and lines[-1] == "":
        lines.pop()
    seen = {}
    forms = {}
    per_length = dict.fromkeys(WORD_LENGTHS, 0)
    for number, line in enumerate(lines, start=1):
        here = "%s:%d" % (where, number)
        if line == "":
            report.error(here, "blank line")
            continue
        if not ENTRY_PATTERN.match(line):
            report.error(here, "%r: use lower-case a-z, with single spaces, hyphens or apostrophes "
                               "between letters" % line)
        if line in seen:
            report.error(here, "%r repeats line %d" % (line, seen[line]))
            continue
        seen[line] = number
        form = sim.normalised(line)
        if form in forms:
            report.error(here, "%r has the same letters as %r (line %d)" % (line, forms[form][0], forms[form][1]))
        forms[form] = (line, number)
        length = len(sim.letter_form(line))
        if length not in per_length:
            report.error(here, "%r has %d letters; entries need 3 to 13" % (line, length))
        else:
            per_length[length] += 1
    if sizes and len(seen) < MIN_WORDS_PER_THEME:
        report.error(where, "%d entries; at least %d needed" % (len(seen), MIN_WORDS_PER_THEME))
    thin = [str(n) for n, count in per_length.items()
            if n not in SHORT_LENGTHS and n not in LONG_LENGTHS
            and count < (MIN_LONGEST if n == 10 else MIN_WORDS_PER_LENGTH)]
    easy = sum(count for n, count in per_length.items() if n <= 6)
    if sizes and easy < MIN_EASY_WORDS:
        report.error(where, "%d entries of 3 to 6 letters; Easy boards need at least %d" % (easy, MIN_EASY_WORDS))
    if sizes and thin:
        report.error(where, "too few entries of length %s (at least %d, and %d of ten letters)"
                     % (", ".join(thin), MIN_WORDS_PER_LENGTH, MIN_LONGEST))
    return {"pool": sim.read_pool(text), "count": len(seen), "per_length": per_length,
            "separated": sum(1 for w in seen if sim.letter_form(w) != w), "entries": seen, "where": where}


POLICY = [None]


def check_theme_words(content, name, info, wn, words, report, sizes=True):
    """Membership, spelling and nesting of one theme's entries."""
    members = rules.Members(os.path.join(content, "Words", name + ".members"))
    rules.check_members(name, info["entries"], members, wn, info["where"], report)
    rules.check_spelling(info["entries"], words, info["where"], report)
    rules.check_theme_nesting(info["entries"], info["where"], report)
    POLICY[0] = POLICY[0] or policy.Policy()
    POLICY[0].check_theme(name, info["entries"], info["where"], report)
    if sizes and len(members.allowed) > MAX_ALLOWED_SHARE * max(1, info["count"]):
        report.error(shown(members.path), "%d allowances for %d entries; keep the list short (at most %d%%)"
                     % (len(members.allowed), info["count"], MAX_ALLOWED_SHARE * 100))
    return len(members.allowed)


# ---------------------------------------------------------------- theme tables

def check_theme_list(content, report):
    path = os.path.join(content, "Config", "theme_list.json")
    where = shown(path)
    data = load_json(path, report)
    themes = {}
    if not isinstance(data, list):
        if data is not None:
            report.error(where, "must be a JSON array")
        return themes
    for index, item in enumerate(data):
        here = "%s[%d]" % (where, index)
        if not isinstance(item, dict) or set(item) != {"name", "words", "cost"}:
            report.error(here, "must be an object with exactly name, words and cost")
            continue
        name, words, cost = item["name"], item["words"], item["cost"]
        if not isinstance(name, str) or not THEME_NAME_PATTERN.match(name):
            report.error(here, "theme name %r must be one CamelCase word" % (name,))
            continue
        if name in themes:
            report.error(here, "theme %s listed twice" % name)
        if words != "Words/" + name:
            report.error(here, "words must be %r, not %r" % ("Words/" + name, words))
        if not isinstance(cost, int) or isinstance(cost, bool) or cost < 0:
            report.error(here, "cost must be a non-negative integer")
        themes[name] = cost
    if len(themes) < MIN_THEMES:
        report.error(where, "%d themes; at least %d needed" % (len(themes), MIN_THEMES))
    words_dir = os.path.join(content, "Words")
    if os.path.isdir(words_dir):
        for file_name in sorted(os.listdir(words_dir)):
            stem, ext = os.path.splitext(file_name)
            if ext not in (".txt", ".members") or stem not in themes:
                report.error(shown(os.path.join(words_dir, file_name)),
                             "file of no listed theme")
    return themes


def check_theme_table(config, scene_themes, report):
    where = "config.json themes"
    table = config.get("themes") if isinstance(config, dict) else None
    if not isinstance(table, dict) or not isinstance(table.get("Values"), list):
        report.error(where, "needs an object with a Values array")
        return {}
    if not isinstance(table.get("Columes"), list):
        report.error(where, "needs a Columes array")
    costs = {}
    for index, row in enumerate(table["Values"]):
        here = "%s row %d" % (where, index)
        if not (isinstance(row, list) and len(row) >= 2 and isinstance(row[0], str)
                and isinstance(row[1], int) and not isinstance(row[1], bool)):
            report.error(here, "must be [name, cost]")
            continue
        name, cost = row[0], row[1]
        if name not in scene_themes:
            report.error(here, "theme %s is not in theme_list.json" % name)
        elif scene_themes[name] != cost:
            report.error(here, "%s costs %d here but %d in theme_list.json" % (name, cost, scene_themes[name]))
        if name in costs:
            report.error(here, "theme %s appears twice" % name)
        costs[name] = cost
    free = [n for n, c in costs.items() if c == 0]
    video = [n for n, c in costs.items() if c == VIDEO_PRICE]
    priced = [n for n, c in costs.items() if c not in (0, VIDEO_PRICE)]
    if len(free) != FREE_THEMES:
        report.error(where, "%d free themes; %d wanted" % (len(free), FREE_THEMES))
    if len(video) != VIDEO_THEMES:
        report.error(where, "%d themes at %d; %d wanted" % (len(video), VIDEO_PRICE, VIDEO_THEMES))
    for name in priced:
        if not PRICE_RANGE[0] <= costs[name] <= PRICE_RANGE[1]:
            report.error(where, "%s costs %d; paid themes cost %d to %d" % ((name, costs[name]) + PRICE_RANGE))
    missing = sorted(set(scene_themes) - set(costs))
    if missing:
        report.note("themes without a table row keep their scene cost: " + ", ".join(missing))
    return costs


# ---------------------------------------------------------------- levels

def level_rows(config, report):
    where = "config.json levels"
    table = config.get("levels") if isinstance(config, dict) else None
    if not isinstance(table, dict) or not isinstance(table.get("Values"), list):
        report.error(where, "needs an object with a Values array")
        return []
    if not isinstance(table.get("Columes"), list) or len(table["Columes"]) != LEVEL_COLUMNS:
        report.error(where, "needs a Columes array of %d titles" % LEVEL_COLUMNS)
    rows = []
    types = [int] * 9 + [str, bool, bool]
    for index, row in enumerate(table["Values"]):
        here = "%s row %d" % (where, index)
        if not isinstance(row, list) or len(row) != LEVEL_COLUMNS:
            report.error(here, "must have %d columns" % LEVEL_COLUMNS)
            continue
        bad = [i for i, (value, kind) in enumerate(zip(row, types))
               if not isinstance(value, kind) or (kind is int and isinstance(value, bool))]
        if bad:
            report.error(here, "wrong value type in column(s) %s" % bad)
            continue
        keys = ["level", "chapter", "rows", "cols", "words", "min", "max", "reward", "seed", "theme", "ad", "stored"]
        rows.append(dict(zip(keys, row)))
    return rows


def check_levels(rows, pools, report, simulate=True):
    where = "config.json levels"
    if len(rows) < MIN_LEVELS:
        report.error(where, "%d levels; at least %d needed" % (len(rows), MIN_LEVELS))
    chapters = []
    seeds = {}
    previous = None
    for expected, lv in enumerate(rows, start=1):
        here = "level %d" % lv["level"]
        if lv["level"] != expected:
            report.error(here, "levels must be numbered 1, 2, 3, ... in order (expected %d)" % expected)
        if not chapters or chapters[-1]["number"] != lv["chapter"]:
            if any(ch["number"] == lv["chapter"] for ch in chapters):
                report.error(here, "chapter %d continues after another chapter began" % lv["chapter"])
            if chapters and lv["chapter"] != chapters[-1]["number"] + 1:
                report.error(here, "chapter %d follows chapter %d" % (lv["chapter"], chapters[-1]["number"]))
            chapters.append({"number": lv["chapter"], "reward": lv["reward"], "levels": []})
        chapter = chapters[-1]
        chapter["levels"].append(lv)
        if lv["reward"] != chapter["reward"]:
            report.error(here, "chapter reward %d differs from the chapter's first row (%d)"
                         % (lv["reward"], chapter["reward"]))
        if lv["reward"] <= 0:
            report.error(here, "chapter reward must be positive")
        if not 0 < lv["seed"] <= 2147483646:
            report.error(here, "seed must be a positive 32-bit integer")
        elif lv["seed"] in seeds:
            report.error(here, "seed %d is also used by level %d" % (lv["seed"], seeds[lv["seed"]]))
        seeds[lv["seed"]] = lv["level"]
        if lv["theme"] not in pools:
            report.error(here, "theme %s does not exist" % lv["theme"])
        if not (1 <= lv["rows"] <= MAX_GRID and 1 <= lv["cols"] <= MAX_GRID):
            report.error(here, "grid %dx%d outside 1..%d" % (lv["rows"], lv["cols"], MAX_GRID))
        if not 1 <= lv["min"] <= lv["max"]:
            report.error(here, "word lengths %d..%d are not a range" % (lv["min"], lv["max"]))
        if lv["max"] > max(lv["rows"], lv["cols"]):
            report.error(here, "words of %d letters cannot fit a %dx%d grid" % (lv["max"], lv["rows"], lv["cols"]))
        if lv["words"] < 1:
            report.error(here, "needs at least one word")
        if previous is not None and abs(lv["words"] - previous["words"]) > MAX_WORD_STEP:
            report.error(here, "word count jumps from %d to %d" % (previous["words"], lv["words"]))
        if lv["ad"] and lv["level"] <= QUIET_LEVELS:
            report.error(here, "no interstitial on the first %d levels" % QUIET_LEVELS)
        if lv["ad"] and lv["stored"]:
            report.error(here, "a stored-board level should not show an interstitial")
        if lv["theme"] in pools and not lv["stored"]:
            check_level_pool(lv, pools[lv["theme"]], report, simulate)
        previous = lv
    if len(chapters) < MIN_CHAPTERS:
        report.error(where, "%d chapters; at least %d needed" % (len(chapters), MIN_CHAPTERS))
    rewards = [ch["reward"] for ch in chapters]
    if any(b < a for a, b in zip(rewards, rewards[1:])):
        report.error(where, "chapter rewards should never fall: %s" % rewards)
    ads = [lv["level"] for lv in rows if lv["ad"]]
    for a, b in zip(ads, ads[1:]):
        if not AD_GAP_RANGE[0] <= b - a <= AD_GAP_RANGE[1]:
            report.error("level %d" % b, "interstitial %d levels after the previous one (level %d)" % (b - a, a))
    stored = [lv["level"] for lv in rows if lv["stored"]]
    if rows and not rows[0]["stored"]:
        report.error("level 1", "should be a stored board")
    if not STORED_RANGE[0] <= len(stored) <= STORED_RANGE[1]:
        report.error(where, "%d stored boards; %d to %d wanted" % ((len(stored),) + STORED_RANGE))
    if rows:
        first, last = rows[0], rows[-1]
        if first["rows"] > 5 or first["words"] > 4:
            report.error("level 1", "the first board should be small (at most 5x5 and 4 words)")
        if (last["rows"], last["cols"]) != (MAX_GRID, MAX_GRID) or last["max"] < 12 or last["words"] < 15:
            report.error("level %d" % last["level"], "the curve should end on %dx%d boards of 15 or more words "
                                                     "of up to 12 letters or more" % (MAX_GRID, MAX_GRID))
        third = rows[len(rows) * 2 // 3:]
        if third and not any(lv["rows"] > THEME_GRID for lv in third):
            report.error(where, "the last third of the levels needs grids larger than %dx%d" % (THEME_GRID, THEME_GRID))
        if len(chapters) > 3 and chapters[-1]["reward"] <= chapters[len(chapters) * 2 // 3]["reward"]:
            report.error(where, "the chapter reward should still rise through the last third (chapter %d pays %d, "
                         "the last %d)" % (chapters[len(chapters) * 2 // 3]["number"],
                                          chapters[len(chapters) * 2 // 3]["reward"], chapters[-1]["reward"]))
    return chapters, ads, stored


def check_level_pool(lv, pool, report, simulate):
    here = "level %d" % lv["level"]
    longest = max(lv["rows"], lv["cols"])
    candidates = sum(len(words) for length, words in pool.items()
                     if lv["min"] <= length <= lv["max"] and length <= longest)
    if candidates < lv["words"]:
        report.error(here, "%s has only %d words of %d..%d letters for %d wanted"
                     % (lv["theme"], candidates, lv["min"], lv["max"], lv["words"]))
        return
    if simulate:
        board = sim.create_board(pool, lv["rows"], lv["cols"], lv["words"], lv["min"], lv["max"],
                                 sim.SubtractiveRandom(lv["seed"]))
        if len(board.used_words) != lv["words"]:
            report.error(here, "seed %d places %d of %d words" % (lv["seed"], len(board.used_words), lv["words"]))
        check_board_nesting(here, board.used_words, report)
        check_board_clean(here, board.cells, board.places, board.used_words, report)
        lv["places"] = board.places


BLOCKED = [None]


def blocked():
    if BLOCKED[0] is None:
        BLOCKED[0] = rules.Blocked(rules.read_blocked())
    return BLOCKED[0]


def describe_flaw(flaw):
    if flaw[0] == "blocked":
        return "fill letters spell %r from %s to %s" % (flaw[1], flaw[2], flaw[3])
    if flaw[0] == "repeated":
        return "%r can be read in more than one place" % flaw[1]
    return "%r cannot be read anywhere" % flaw[1]


def check_board_clean(here, cells, places, words, report):
    for flaw in rules.board_flaws(cells, places, words, blocked()):
        report.error(here, "unclean board: %s (choose another seed)" % describe_flaw(flaw))


def check_board_nesting(here, words, report):
    for inner, outer in rules.nested_pairs(words):
        report.error(here, "%r lies inside %r on the board (nesting): choose another seed" % (inner, outer))


# ---------------------------------------------------------------- stored boards

def check_stored_boards(content, rows, pools, report):
    path = os.path.join(content, "Config", "levels.json")
    where = shown(path)
    data = load_json(path, report)
    if not isinstance(data, dict):
        if data is not None:
            report.error(where, "must be a JSON object keyed by level number")
        return
    by_number = {lv["level"]: lv for lv in rows}
    for key in data:
        if not re.fullmatch(r"[1-9][0-9]*", key):
            report.error(where, "key %r is not a level number in decimal" % key)
        elif int(key) not in by_number or not by_number[int(key)]["stored"]:
            report.error(where, "board %s belongs to no level flagged as stored" % key)
    for lv in rows:
        if not lv["stored"]:
            continue
        here = "%s level %d" % (where, lv["level"])
        board = data.get(str(lv["level"]))
        if not isinstance(board, dict) or set(board) != {"characters", "places"}:
            report.error(here, "needs an object with exactly characters and places")
            continue
        cells = board["characters"]
        if not isinstance(cells, list) or len(cells) != lv["rows"]:
            report.error(here, "characters must have %d rows" % lv["rows"])
            continue
        grid = []
        for r, row in enumerate(cells):
            if not isinstance(row, list) or len(row) != lv["cols"]:
                report.error(here, "row %d must have %d cells" % (r, lv["cols"]))
                row = []
            for c, cell in enumerate(row):
                if not (isinstance(cell, str) and re.fullmatch(r"[a-z]", cell)):
                    report.error(here, "cell %d,%d must be one lower-case letter, not %r" % (r, c, cell))
            grid.append([cell if isinstance(cell, str) else "?" for cell in row])
        places = board["places"]
        if not isinstance(places, list) or len(places) != lv["words"]:
            report.error(here, "needs %d places (the level's word count)" % lv["words"])
            continue
        words = set()
        for index, place in enumerate(places):
            check_place(here + " place %d" % index, place, grid, lv, pools.get(lv["theme"]), words, report)
        check_board_nesting("level %d" % lv["level"], sorted(words), report)
        try:
            lv["places"] = [(p["word"], (p["start_position"]["row"], p["start_position"]["col"]),
                             (p["end_position"]["row"], p["end_position"]["col"])) for p in places]
        except (KeyError, TypeError):
            continue
        check_board_clean("level %d" % lv["level"], grid, lv["places"], [w for w, _, _ in lv["places"]], report)


def check_place(here, place, grid, lv, pool, words, report):
    try:
        word = place["word"]
        start = (place["start_position"]["row"], place["start_position"]["col"])
        end = (place["end_position"]["row"], place["end_position"]["col"])
        if set(place) != {"word", "start_position", "end_position"}:
            raise KeyError("extra member")
    except (KeyError, TypeError):
        report.error(here, "needs word, start_position {row, col} and end_position {row, col}")
        return
    if not isinstance(word, str) or not all(isinstance(v, int) for v in start + end):
        report.error(here, "word must be text and positions integers")
        return
    if word in words:
        report.error(here, "%r is placed twice" % word)
    words.add(word)
    if pool is not None and not any(word in group for group in pool.values()):
        report.error(here, "%r is not in the %s word file" % (word, lv["theme"]))
    letters = sim.letter_form(word)
    if not lv["min"] <= len(letters) <= lv["max"]:
        report.error(here, "%r has %d letters, outside the level's %d..%d" % (word, len(letters), lv["min"], lv["max"]))
    for r, c in (start, end):
        if not (0 <= r < lv["rows"] and 0 <= c < lv["cols"]):
            report.error(here, "position %d,%d is outside the grid" % (r, c))
            return
    cells = sim.line_cells(start, end)
    if cells is None:
        report.error(here, "start and end of %r are not on one straight line" % word)
        return
    spelled = "".join(grid[r][c] if c < len(grid[r]) else "?" for r, c in cells)
    if spelled != letters:
        report.error(here, "cells from %s to %s read %r, not %r" % (start, end, spelled, letters))


# ---------------------------------------------------------------- difficulty

def chapter_difficulty(rows):
    """Per chapter: grid, words, mean word length, share of diagonal words and mean solve effort."""
    table = []
    for lv in rows:
        places = lv.get("places")
        if not table or table[-1]["chapter"] != lv["chapter"]:
            table.append({"chapter": lv["chapter"], "levels": [], "grids": set()})
        table[-1]["levels"].append((lv, places))
        table[-1]["grids"].add(lv["rows"] if lv["rows"] == lv["cols"] else (lv["rows"], lv["cols"]))
    for row in table:
        boards = [(lv, p) for lv, p in row["levels"] if p]
        words = [w for _, p in boards for w, _, _ in p]
        placed = [pl for _, p in boards for pl in p]
        row["count"] = len(row["levels"])
        row["words"] = sum(len(p) for _, p in boards) / max(1, len(boards))
        row["length"] = sum(len(sim.letter_form(w)) for w in words) / max(1, len(words))
        row["diagonal"] = sum(1 for _, a, b in placed if rules.is_diagonal(a, b)) / max(1, len(placed))
        row["effort"] = sum(rules.solve_effort(lv["rows"], lv["cols"], p) for lv, p in boards) / max(1, len(boards))
    return table


def check_difficulty(table, report):
    """Fails when FLAT_CHAPTERS chapters in a row bring no new high of mean solve effort."""
    best = None
    since = 0
    for row in table:
        if best is None or row["effort"] > best + 1e-9:
            best = row["effort"]
            since = 0
            row["rise"] = True
        else:
            since += 1
            row["rise"] = False
            if since == FLAT_CHAPTERS:
                report.error("chapter %d" % row["chapter"], "%d chapters in a row without a rise of the mean solve "
                             "effort above %.1f (difficulty must keep rising)" % (FLAT_CHAPTERS, best))
    if table and max(r["effort"] for r in table) > table[-1]["effort"] + 1e-9:
        report.error("chapter %d" % table[-1]["chapter"], "the last chapter is not the hardest")


BAND = 50  # levels per band of the ramp table


def is_backward(start, end):
    """Read against the reading order: leftwards, or straight up."""
    dr, dc = rules.direction(start, end)
    return dc < 0 or (dc == 0 and dr < 0)


def band_difficulty(rows):
    """Per band of BAND levels: grids, words, mean word length, diagonal and backward shares, effort."""
    bands = []
    for lv in rows:
        index = (lv["level"] - 1) // BAND
        if not bands or bands[-1]["index"] != index:
            bands.append({"index": index, "first": lv["level"], "last": lv["level"], "boards": [], "grids": set()})
        band = bands[-1]
        band["last"] = lv["level"]
        band["grids"].add(lv["rows"])
        if lv.get("places"):
            band["boards"].append(lv)
    for band in bands:
        placed = [pl for lv in band["boards"] for pl in lv["places"]]
        n = max(1, len(placed))
        band["words"] = len(placed) / max(1, len(band["boards"]))
        band["length"] = sum(len(sim.letter_form(w)) for w, _, _ in placed) / n
        band["diagonal"] = sum(1 for _, a, b in placed if rules.is_diagonal(a, b)) / n
        band["backward"] = sum(1 for _, a, b in placed if is_backward(a, b)) / n
        band["effort"] = sum(rules.solve_effort(lv["rows"], lv["cols"], lv["places"]) for lv in band["boards"]) \
            / max(1, len(band["boards"]))
    return bands


def check_ramp(bands, report):
    """The last third keeps getting harder: every band's solve effort above the one before, longer
    words and more backward or diagonal words than in the middle third."""
    if len(bands) < 3:
        return
    third = len(bands) // 3
    middle, last = bands[third:len(bands) - third], bands[len(bands) - third:]
    for before, band in zip(bands[len(bands) - third - 1:], last):
        if band["effort"] <= before["effort"]:
            report.error("levels %d-%d" % (band["first"], band["last"]), "mean solve effort %.1f is not above the "
                         "band before (%.1f): the last third must keep getting harder" % (band["effort"], before["effort"]))

    def mean(group, key):
        return sum(b[key] for b in group) / max(1, len(group))

    if mean(last, "length") <= mean(middle, "length"):
        report.error("levels %d-%d" % (last[0]["first"], last[-1]["last"]), "words are no longer than in the middle "
                     "third (%.2f against %.2f letters)" % (mean(last, "length"), mean(middle, "length")))
    if mean(last, "backward") + mean(last, "diagonal") <= mean(middle, "backward") + mean(middle, "diagonal"):
        report.error("levels %d-%d" % (last[0]["first"], last[-1]["last"]), "no more backward or diagonal words than "
                     "in the middle third")


def print_bands(bands):
    print("levels     grid  words  length  diagonal  backward  effort")
    for band in bands:
        grid = "/".join("%dx%d" % (g, g) for g in sorted(band["grids"]))
        print("%4d-%-4d %7s %6.1f %7.2f %8.0f%% %8.0f%% %7.1f" % (band["first"], band["last"], grid, band["words"],
              band["length"], 100 * band["diagonal"], 100 * band["backward"], band["effort"]))


def print_difficulty(table):
    print("chapter levels  grid  words  length  diagonal  effort")
    for row in table:
        grids = sorted(row["grids"], key=str)
        grid = "/".join(("%dx%d" % (g, g)) if isinstance(g, int) else "%dx%d" % g for g in grids)
        print("%7d %6d %5s %6.1f %7.2f %8.0f%% %7.1f%s" % (row["chapter"], row["count"], grid, row["words"],
              row["length"], 100 * row["diagonal"], row["effort"], " +" if row.get("rise") else ""))


# ---------------------------------------------------------------- text table

def check_texts(content, report):
    path = os.path.join(content, "en", "LumoText.json")
    where = shown(path)
    data = load_json(path, report)
    if not isinstance(data, dict):
        if data is not None:
            report.error(where, "must be a JSON object of key to text")
        return []
    for key in REQUIRED_TEXT_KEYS:
        if key not in data:
            report.error(where, "missing key %s" % key)
    for key, value in data.items():
        here = "%s %s" % (where, key)
        if not isinstance(value, str) or not value.strip():
            report.error(here, "text must be a non-empty string")
            continue
        if value != value.strip():
            report.error(here, "text has leading or trailing spaces")
        if "\n" in value or "\r" in value:
            report.error(here, "write line breaks as $$$")
        if "$$" in value.replace("$$$", ""):
            report.error(here, "stray $ signs (a line break is exactly $$$)")
        indexes = sorted({int(m.group(1)) for m in PLACEHOLDER.finditer(value)})
        if indexes and indexes != list(range(len(indexes))):
            report.error(here, "placeholders must be {0}, {1}, ... without gaps")
        stripped = PLACEHOLDER.sub("", value)
        if "{" in stripped or "}" in stripped:
            report.error(here, "unbalanced braces outside placeholders")
    return list(data)


# ---------------------------------------------------------------- theme mode

def sample_theme_boards(pools, samples, report):
    """Theme-mode boards of every theme and difficulty as the game draws them (the generator's board
    for a first seed, drawn again with the next seed while it is unclean): all words placed, clean.
    Returns how many first seeds needed a second draw, and the most draws one needed."""
    redrawn = most = 0
    for name, pool in pools.items():
        for difficulty, grid, words, low, high in DIFFICULTIES:
            for seed in range(1, samples + 1):
                board, used, draws, flaws = rules.clean_draw(pool, grid, grid, words, low, high, seed, blocked())
                redrawn += draws > 1
                most = max(most, draws)
                if len(board.used_words) < words:
                    report.error("theme %s" % name, "%s board with seed %d holds %d of %d words"
                                 % (difficulty, used, len(board.used_words), words))
                for flaw in flaws:
                    report.error("theme %s" % name, "%s boards from seed %d: none of %d draws is clean; the "
                                 "cleanest has: %s" % (difficulty, seed, draws, describe_flaw(flaw)))
    return redrawn, most


def check_words(content, names, report, sizes=True):
    """Word files of the named themes: format, membership, spelling and nesting."""
    wn = wordnet.load()
    dictionary = rules.dictionary()
    words = {}
    allowed = 0
    for name in names:
        info = check_word_file(content, name, report, sizes)
        if info is not None:
            words[name] = info
            allowed += check_theme_words(content, name, info, wn, dictionary, report, sizes)
    policy.check_overlap({name: (info["entries"], info["where"]) for name, info in words.items()}, report)
    return words, allowed


def finish(report):
    for note in report.notes:
        print("note: " + note)
    if report.errors:
        print("\n%d problem(s):" % len(report.errors))
        for line in report.errors:
            print("  " + line)
        return 1
    print("content OK")
    return 0


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--content", default=DEFAULT_CONTENT, help="content folder (default: the game's)")
    parser.add_argument("--samples", type=int, default=30,
                        help="theme-mode boards sampled per theme and difficulty (default 30, 0 to skip)")
    parser.add_argument("--words-only", action="store_true",
                        help="check only the word files (and .members files) under CONTENT/Words")
    args = parser.parse_args()
    content = os.path.abspath(args.content)
    _BASE[0] = content
    report = Report()

    try:
        if args.words_only:
            folder = os.path.join(content, "Words")
            names = sorted(os.path.splitext(f)[0] for f in os.listdir(folder) if f.endswith(".txt"))
            words, allowed = check_words(content, names, report, sizes=False)
            print("themes: %d; %d words in all, %d allowed" % (len(words), sum(i["count"] for i in words.values()),
                                                                 allowed))
            return finish(report)
        scene_themes = check_theme_list(content, report)
        words, allowed = check_words(content, scene_themes, report)
    except (wordnet.WordNetMissing, FileNotFoundError) as exc:
        print("cannot check: %s" % exc)
        return 2
    pools = {name: info["pool"] for name, info in words.items()}

    config = load_json(os.path.join(content, "Config", "config.json"), report)
    costs = check_theme_table(config, scene_themes, report) if config is not None else {}
    rows = level_rows(config, report) if config is not None else []
    chapters, ads, stored = check_levels(rows, pools, report)
    check_stored_boards(content, rows, pools, report)
    table = chapter_difficulty(rows)
    check_difficulty(table, report)
    bands = band_difficulty(rows)
    check_ramp(bands, report)
    keys = check_texts(content, report)
    redrawn = most = 0
    if args.samples > 0:
        redrawn, most = sample_theme_boards(pools, args.samples, report)

    print("themes: %d (%d free, %d at %d, %d priced); %d words in all, %d with spaces, hyphens or apostrophes; "
          "%d allowed beside WordNet"
          % (len(scene_themes), sum(1 for c in costs.values() if c == 0),
             sum(1 for c in costs.values() if c == VIDEO_PRICE), VIDEO_PRICE,
             sum(1 for c in costs.values() if c not in (0, VIDEO_PRICE)),
             sum(i["count"] for i in words.values()), sum(i["separated"] for i in words.values()), allowed))
    fewest = {n: min(info["per_length"][n] for info in words.values()) for n in WORD_LENGTHS} if words else {}
    print("fewest entries of one length in any theme: " + ", ".join("%d:%d" % kv for kv in fewest.items()))
    print("levels: %d in %d chapters; %d interstitial levels; stored boards: %s"
          % (len(rows), len(chapters), len(ads), ", ".join(map(str, stored))))
    print_difficulty(table)
    print_bands(bands)
    if args.samples > 0:
        sampled = len(pools) * len(DIFFICULTIES) * args.samples
        print("theme mode: %d first seeds sampled, %d (%.0f%%) drawn again for a blocked string or a word shown "
              "twice, at most %d draws for one" % (sampled, redrawn, 100.0 * redrawn / max(1, sampled), most))
    print("text keys: %d" % len(keys))
    return finish(report)


if __name__ == "__main__":
    sys.exit(main())

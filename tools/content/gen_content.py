#!/usr/bin/env python3
"""Builds the game's configuration content from the theme word files.

Writes, under src/WordSearch/content/Config/:
  theme_list.json  the themes as set up with the scene (name, word file, default cost)
  config.json      the theme table and the level table
  levels.json      the stored boards of the levels flagged as stored

The level curve and the theme prices live in the tables below. Seeds are drawn
from a fixed generator and kept only when the game's generator, run with that
seed on the level's theme and size, hides every requested word; so re-running
this tool after editing a word file may pick different seeds (the boards of
those levels change) and must be followed by check_content.py.

Usage: python3 tools/content/gen_content.py [--content DIR]
Standard library only.
"""

import argparse
import json
import os
import random
import sys

sys.dont_write_bytecode = True  # keep the tools folder free of caches
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import wordsearch_sim as sim  # noqa: E402
import rules  # noqa: E402

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DEFAULT_CONTENT = os.path.join(REPO, "src", "WordSearch", "content")

VIDEO_PRICE = 380

# Scene order of the themes with their unlock cost. Free themes first, then
# the themes that can also be unlocked with three videos, then by price.
THEMES = [
    ("Animals", 0), ("Fruit", 0), ("Sports", 0), ("Kitchen", 0), ("Weather", 0), ("School", 0),
    ("Ocean", VIDEO_PRICE), ("Music", VIDEO_PRICE), ("Vegetables", VIDEO_PRICE), ("Birds", VIDEO_PRICE),
    ("Clothing", VIDEO_PRICE), ("Transport", VIDEO_PRICE), ("Garden", VIDEO_PRICE), ("Toys", VIDEO_PRICE),
    ("Trees", VIDEO_PRICE), ("Fish", VIDEO_PRICE), ("Colors", VIDEO_PRICE), ("Games", VIDEO_PRICE),
    ("Space", 500), ("Body", 500), ("Dogs", 500), ("Farm", 600), ("Bugs", 600), ("Reptiles", 600),
    ("House", 700), ("Jobs", 700), ("Tools", 700), ("Beach", 800), ("Desserts", 800), ("Rocks", 800),
    ("Camping", 900), ("Flavors", 900), ("Party", 1000), ("Buildings", 1000), ("Dishes", 1000),
    ("Fantasy", 1100), ("Instruments", 1100), ("Science", 1200), ("Countries", 1200), ("Fabrics", 1200),
    ("Flowers", 500), ("Feelings", 500), ("Christmas", 600), ("Halloween", 600), ("Family", 600),
    ("Cars", 700), ("Cities", 700), ("Time", 700), ("Plants", 800), ("Baking", 800), ("Boats", 800),
    ("Landforms", 900), ("Genres", 900), ("Health", 900), ("Money", 1000), ("Art", 1000), ("Sewing", 1000),
    ("Knights", 1100), ("Math", 1100), ("Computers", 1200),
]
FREE_THEMES = [name for name, cost in THEMES if cost == 0]

# Level curve, one entry per chapter:
# (levels, grid side, fewest words, most words, longest word at the start, longest word at the end)
# Within a chapter the word count and the longest admitted length rise linearly
# from the first to the last level, so each chapter ends on its hardest board.
CHAPTERS = [
    (5, 5, 3, 3, 4, 4),
    (5, 5, 3, 4, 4, 5),
    (5, 6, 4, 4, 4, 5),
    (5, 6, 4, 5, 5, 5),
    (5, 6, 5, 5, 5, 6),
    (5, 7, 5, 5, 5, 6),
    (10, 7, 5, 6, 6, 6),
    (10, 7, 6, 6, 6, 7),
    (10, 7, 6, 7, 7, 7),
    (10, 8, 6, 7, 7, 7),
    (10, 8, 7, 7, 7, 8),
    (10, 8, 7, 8, 8, 8),
    (10, 8, 8, 8, 8, 8),
    (10, 9, 7, 8, 8, 8),
    (10, 9, 8, 8, 8, 9),
    (10, 9, 8, 9, 9, 9),
    (10, 9, 9, 9, 9, 9),
    (10, 9, 9, 10, 9, 9),
    (10, 10, 9, 9, 9, 10),
    (10, 10, 9, 10, 10, 10),
    (10, 10, 10, 10, 10, 10),
    (10, 10, 10, 11, 10, 10),
    (10, 10, 11, 11, 10, 10),
    (10, 11, 10, 11, 10, 10),
    (10, 11, 11, 11, 10, 10),
    (10, 11, 11, 12, 10, 10),
] + [(10, 11, 12, 12, 10, 10)] * 6 + [(10, 11, 12, 13, 10, 10)] * 6 \
  + [(10, 12, 13, 13, 10, 11)] * 6 + [(10, 12, 13, 14, 11, 12)] * 6 \
  + [(10, 13, 14, 14, 12, 12)] * 6 + [(10, 13, 14, 15, 12, 13)] * 7 + [(10, 13, 15, 15, 13, 13)]

# The last third of the levels grows past 11 x 11 (the play screen shows up to 15 x 15 readably),
# with longer words (entries of 11 to 13 letters are admitted there) and more words, at most 15
# (the most the play screen's word list has had to show).

# From this chapter on the shortest admitted length varies by position in the
# chapter, so full-size boards alternate between short-word and long-word sets;
# the later patterns lean on longer words.
MIN_LEN_PATTERN_FROM = 24
MIN_LEN_PATTERNS = [
    (24, [3, 3, 4, 3, 3, 4, 3, 4, 5, 4]),
    (40, [3, 4, 4, 3, 4, 5, 4, 4, 5, 4]),
    (52, [4, 4, 5, 4, 4, 5, 4, 5, 5, 4]),
    (58, [4, 5, 5, 4, 5, 6, 4, 5, 6, 5]),
]

# Seeds: every generated level takes, among SEED_TRIES seeds that place all its words with
# no word inside another, the one whose solve effort lies closest to a target that rises
# with the level number, so later boards lean on backward and diagonal words; the levels of
# the last chapter take the hardest of their candidates.
SEED_TRIES = 24


def min_len_pattern(chapter):
    pattern = MIN_LEN_PATTERNS[0][1]
    for start, p in MIN_LEN_PATTERNS:
        if chapter >= start:
            pattern = p
    return pattern


# Interstitial levels: from level 12 on, spaced by these gaps in turn.
AD_FIRST_LEVEL = 12
AD_GAPS = [6, 7, 5, 8, 6, 7, 5, 8]

LEVEL_COLUMNS = ["Level", "Chapter", "Rows", "Columns", "WordCount", "MinLength", "MaxLength",
                 "ChapterReward", "Seed", "Theme", "PlayAd", "StoredBoard"]
THEME_COLUMNS = ["Theme", "UnlockCost"]


def chapter_reward(chapter):
    """20 diamonds for the first two chapters, 5 more every two chapters up to 100, then 2 more
    every two chapters to the end, so the reward keeps rising a little."""
    base = 20 + 5 * ((chapter - 1) // 2)
    if base <= 100:
        return base
    return 100 + 2 * ((chapter - 33) // 2)


# Hand-made boards. Level 1 is the first board a new player sees: three short
# animals laid left-to-right or top-to-bottom. Levels 2 and 3 add a vertical
# word and a diagonal. Level 100 is a party board for the
# hundredth level, laid out by the game's own generator from a chosen word
# list (seed fixed below) and stored so its word set never changes.
HAND_BOARDS = {
    1: {
        "theme": "Animals",
        "rows": ["bezwd", "catro", "klmyg", "upign", "hshve"],
        "places": [("cat", (1, 0), (1, 2)), ("dog", (0, 4), (2, 4)), ("pig", (3, 1), (3, 3))],
    },
    2: {
        "theme": "Fruit",
        "rows": ["pohks", "enfig", "adtxb", "rucjh", "vlime"],
        "places": [("pear", (0, 0), (3, 0)), ("fig", (1, 2), (1, 4)), ("lime", (4, 1), (4, 4))],
    },
    3: {
        "theme": "Sports",
        "rows": ["gtazs", "bowek", "hulmi", "ycqfe", "jteer"],
        "places": [("golf", (0, 0), (3, 3)), ("skier", (0, 4), (4, 4)), ("tee", (4, 1), (4, 3))],
    },
}
GENERATED_STORED = {
    100: {
        "theme": "Party",
        "words": ["fiesta", "streamer", "confetti", "cake", "gift", "dance", "candle", "music"],
        "seed": 100100,
    },
}


def read_pools(content):
    pools = {}
    for name, _ in THEMES:
        path = os.path.join(content, "Words", name + ".txt")
        with open(path, encoding="utf-8", newline="") as handle:
            pools[name] = sim.read_pool(handle.read())
    return pools


def chapter_themes(chapter, count, rng):
    """Themes of one chapter's levels: free themes early, all themes later, no repeats in a chapter."""
    if chapter == 1:
        return list(FREE_THEMES[:count])
    if chapter <= 6:
        choices = list(FREE_THEMES)
    elif chapter <= 12:
        paid = [name for name, cost in THEMES if cost > 0]
        choices = list(FREE_THEMES) + rng.sample(paid, count - len(FREE_THEMES))
    else:
        choices = [name for name, _ in THEMES]
    rng.shuffle(choices)
    return choices[:count]


def plan_levels():
    rng = random.Random(7031)
    levels = []
    number = 1
    ad_at = AD_FIRST_LEVEL
    ad_gap = 0
    previous_theme = None
    for chapter, (size, grid, w_lo, w_hi, l_lo, l_hi) in enumerate(CHAPTERS, start=1):
        themes = chapter_themes(chapter, size, rng)
        if themes[0] == previous_theme:
            themes[0], themes[-1] = themes[-1], themes[0]
        for position in range(size):
            t = position / (size - 1) if size > 1 else 1.0
            words = round(w_lo + (w_hi - w_lo) * t)
            max_len = min(grid, round(l_lo + (l_hi - l_lo) * t))
            min_len = 3
            if chapter >= MIN_LEN_PATTERN_FROM:
                pattern = min_len_pattern(chapter)
                min_len = pattern[position % len(pattern)]
            level = {
                "level": number, "chapter": chapter, "rows": grid, "cols": grid,
                "words": words, "min": min_len, "max": max_len,
                "reward": chapter_reward(chapter), "seed": 0, "theme": themes[position],
                "ad": False, "stored": False,
            }
            if number >= ad_at:
                level["ad"] = True
                ad_at = number + AD_GAPS[ad_gap % len(AD_GAPS)]
                ad_gap += 1
            levels.append(level)
            previous_theme = themes[position]
            number += 1
    return levels


def stored_board_from_hand(layout):
    rows = layout["rows"]
    flaws = rules.board_flaws([list(r) for r in rows], layout["places"], [w for w, _, _ in layout["places"]],
                              rules.Blocked(rules.read_blocked()))
    if flaws:
        raise SystemExit("hand-made board %r is not clean: %s" % (rows, flaws))
    return {
        "characters": [[ch for ch in row] for row in rows],
        "places": [{"word": w, "start_position": {"row": s[0], "col": s[1]},
                    "end_position": {"row": e[0], "col": e[1]}} for w, s, e in layout["places"]],
    }


def stored_board_from_words(layout, size):
    """Lays the chosen words out with the game's generator, trying seeds from layout["seed"] on."""
    pool = sim.read_pool("\n".join(layout["words"]))
    for seed in range(layout["seed"], layout["seed"] + 1000):
        board = sim.create_board(pool, size, size, len(layout["words"]), 1, size, sim.SubtractiveRandom(seed))
        if sorted(board.used_words) == sorted(layout["words"]) and not rules.board_flaws(
                board.cells, board.places, board.used_words, rules.Blocked(rules.read_blocked())):
            break
    else:
        raise SystemExit("stored board %r: the words do not fit" % layout["words"])
    return {
        "characters": [list(row) for row in board.cells],
        "places": [{"word": w, "start_position": {"row": s[0], "col": s[1]},
                    "end_position": {"row": e[0], "col": e[1]}} for w, s, e in board.places],
    }


def set_theme(levels, level, theme):
    """Gives a level its theme; a level of the same chapter that had it takes the displaced one."""
    for other in levels:
        if other is not level and other["chapter"] == level["chapter"] and other["theme"] == theme:
            other["theme"] = level["theme"]
    level["theme"] = theme


def apply_stored(levels):
    by_number = {level["level"]: level for level in levels}
    boards = {}
    for number, layout in HAND_BOARDS.items():
        level = by_number[number]
        set_theme(levels, level, layout["theme"])
        lengths = [len(sim.letter_form(w)) for w, _, _ in layout["places"]]
        level.update(stored=True, rows=len(layout["rows"]), cols=len(layout["rows"][0]),
                     words=len(layout["places"]), min=min(lengths), max=max(lengths))
        boards[number] = stored_board_from_hand(layout)
    for number, layout in GENERATED_STORED.items():
        level = by_number[number]
        set_theme(levels, level, layout["theme"])
        lengths = [len(sim.letter_form(w)) for w in layout["words"]]
        level.update(stored=True, words=len(layout["words"]), min=min(lengths), max=max(lengths))
        boards[number] = stored_board_from_words(layout, level["rows"])
    return boards


def move_ads_off_stored(levels):
    """A stored level keeps no interstitial; the flag moves to the next generated level."""
    for index, level in enumerate(levels):
        if level["stored"] and level["ad"]:
            level["ad"] = False
            for later in levels[index + 1:]:
                if not later["stored"]:
                    later["ad"] = True
                    break


def effort_target(level, count):
    """Where a level's solve effort should lie, as a share between the easiest and hardest board
    its size allows: from the middle at the start to the hard end at the last level."""
    return 0.35 + 0.6 * ((level - 1) / max(1, count - 1)) ** 1.3


def choose_seeds(levels, pools):
    blocked = rules.Blocked(rules.read_blocked())
    rng = random.Random(424242)
    used = set()
    redraws = 0
    for level in levels:
        if level["stored"]:
            level["seed"] = rng.randint(10000, 2147483000)
            used.add(level["seed"])
            continue
        found = []
        while len(found) < SEED_TRIES:
            seed = rng.randint(10000, 2147483000)
            if seed in used:
                continue
            board = sim.create_board(pools[level["theme"]], level["rows"], level["cols"], level["words"],
                                     level["min"], level["max"], sim.SubtractiveRandom(seed))
            if (len(board.used_words) != level["words"] or rules.nested_pairs(board.used_words)
                    or rules.board_flaws(board.cells, board.places, board.used_words, blocked)):
                redraws += 1
                continue
            found.append((rules.solve_effort(level["rows"], level["cols"], board.places), seed))
        found.sort()
        low, high = found[0][0], found[-1][0]
        share = 1.0 if level["chapter"] == levels[-1]["chapter"] else effort_target(level["level"], len(levels))
        goal = low + (high - low) * share
        seed = min(found, key=lambda f: abs(f[0] - goal))[1]
        used.add(seed)
        level["seed"] = seed
    return redraws


def dump_rows(rows):
    return "[\n" + ",\n".join("      " + json.dumps(row, ensure_ascii=False) for row in rows) + "\n    ]"


def write_config(path, levels):
    theme_rows = [[name, cost] for name, cost in THEMES]
    level_rows = [[lv["level"], lv["chapter"], lv["rows"], lv["cols"], lv["words"], lv["min"], lv["max"],
                   lv["reward"], lv["seed"], lv["theme"], lv["ad"], lv["stored"]] for lv in levels]
    text = (
        "{\n"
        '  "themes": {\n'
        '    "Columes": ' + json.dumps(THEME_COLUMNS) + ",\n"
        '    "Values": ' + dump_rows(theme_rows) + "\n"
        "  },\n"
        '  "levels": {\n'
        '    "Columes": ' + json.dumps(LEVEL_COLUMNS) + ",\n"
        '    "Values": ' + dump_rows(level_rows) + "\n"
        "  }\n"
        "}\n"
    )
    with open(path, "w", encoding="utf-8", newline="\n") as handle:
        handle.write(text)


def write_theme_list(path):
    items = [{"name": name, "words": "Words/" + name, "cost": cost} for name, cost in THEMES]
    text = "[\n" + ",\n".join("  " + json.dumps(item) for item in items) + "\n]\n"
    with open(path, "w", encoding="utf-8", newline="\n") as handle:
        handle.write(text)


def write_levels(path, boards):
    parts = []
    for number in sorted(boards):
        board = boards[number]
        rows = ",\n".join("      " + json.dumps(row) for row in board["characters"])
        places = ",\n".join("      " + json.dumps(place) for place in board["places"])
        parts.append('  "%d": {\n    "characters": [\n%s\n    ],\n    "places": [\n%s\n    ]\n  }'
                     % (number, rows, places))
    with open(path, "w", encoding="utf-8", newline="\n") as handle:
        handle.write("{\n" + ",\n".join(parts) + "\n}\n")


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--content", default=DEFAULT_CONTENT, help="content folder (default: the game's)")
    args = parser.parse_args()

    pools = read_pools(args.content)
    levels = plan_levels()
    boards = apply_stored(levels)
    move_ads_off_stored(levels)
    redraws = choose_seeds(levels, pools)

    config_dir = os.path.join(args.content, "Config")
    os.makedirs(config_dir, exist_ok=True)
    write_theme_list(os.path.join(config_dir, "theme_list.json"))
    write_config(os.path.join(config_dir, "config.json"), levels)
    write_levels(os.path.join(config_dir, "levels.json"), boards)
    chapters = levels[-1]["chapter"]
    print("wrote %d themes, %d levels in %d chapters, %d stored boards (%d seeds redrawn)"
          % (len(THEMES), len(levels), chapters, len(boards), redraws))


if __name__ == "__main__":
    main()

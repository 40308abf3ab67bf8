"""Plots a match timeline written by --stats: bases per faction above, balls in play per faction below.

usage: python3 docs/plot_match.py match.csv out.png
"""
import csv
import sys

import matplotlib

matplotlib.use("Agg")
import matplotlib.pyplot as plt
from matplotlib.ticker import MaxNLocator

# The game's faction colours; White is drawn grey to show on a white page.
COLOURS = {"red": "#E91300", "green": "#13E900", "orange": "#E9651A",
           "yellow": "#E0D000", "blue": "#00A3E9", "white": "#9A9A9A"}

with open(sys.argv[1], newline="") as f:
    rows = list(csv.DictReader(f))
t = [float(r["seconds"]) for r in rows]

fig, (bases, balls) = plt.subplots(2, 1, sharex=True, figsize=(9, 6), dpi=100)
for lane, (name, colour) in enumerate(COLOURS.items()):
    b = [int(r["bases_" + name]) for r in rows]
    if max(b) == 0:
        continue
    # Each colour a hair off its count, so equal counts do not hide a line, as in the game's own graph.
    offset = (lane - 2.5) * 0.08
    bases.step(t, [v + offset for v in b], where="post", color=colour, label=name.capitalize(), linewidth=2)
    balls.plot(t, [int(r["balls_" + name]) for r in rows], color=colour, linewidth=1.5)
balls.plot(t, [int(r["player_army"]) for r in rows], color="black", linestyle="--", linewidth=1, label="player's army")
bases.set_ylabel("bases")
bases.yaxis.set_major_locator(MaxNLocator(integer=True))
balls.set_ylabel("balls in play")
balls.set_xlabel("match time (s)")
bases.legend(ncol=6, fontsize="small", loc="upper left")
balls.legend(fontsize="small", loc="upper left")
bases.grid(alpha=0.3)
balls.grid(alpha=0.3)
last = rows[-1]
fig.suptitle(f"One autoplay match: {t[-1]:.0f} s, the player captured {last['captures']} bases and destroyed {last['kills']} balls")
fig.tight_layout()
fig.savefig(sys.argv[2])

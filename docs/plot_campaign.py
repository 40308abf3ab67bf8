"""Plots the campaign bench's CSV: the level each campaign plays over its matches (thin lines, the median bold)
above, and the upgrade levels bought (capture + spawning + speed, median and range) below.

usage: python3 docs/plot_campaign.py campaign.csv out.png
"""
import csv
import statistics
import sys
from collections import defaultdict

import matplotlib

matplotlib.use("Agg")
import matplotlib.pyplot as plt

with open(sys.argv[1], newline="") as f:
    rows = list(csv.DictReader(f))

campaigns = defaultdict(list)
for r in rows:
    campaigns[int(r["campaign"])].append(r)

fig, (levels, upgrades) = plt.subplots(2, 1, sharex=True, figsize=(9, 7), dpi=100,
                                       gridspec_kw={"height_ratios": [3, 2]})
by_match_level = defaultdict(list)
by_match_upgrades = defaultdict(list)
for k, c in sorted(campaigns.items()):
    c.sort(key=lambda r: int(r["match"]))
    m = [int(r["match"]) for r in c]
    lv = [int(r["level"]) for r in c]
    up = [int(r["capture"]) + int(r["spawn"]) + int(r["speed"]) for r in c]
    levels.plot(m, lv, color="#7a9cc6", linewidth=0.8, alpha=0.7)
    # Boss levels lost: where a campaign waits.
    lost_boss = [(int(r["match"]), int(r["level"])) for r in c if r["boss"] == "1" and r["result"] != "win"]
    if lost_boss:
        levels.scatter(*zip(*lost_boss), s=6, color="#c0392b", alpha=0.5, zorder=3)
    for x, l, u in zip(m, lv, up):
        by_match_level[x].append(l)
        by_match_upgrades[x].append(u)

xs = sorted(by_match_level)
levels.plot(xs, [statistics.median(by_match_level[x]) for x in xs], color="#1f3b73", linewidth=2.5,
            label="median of %d campaigns" % len(campaigns))
levels.scatter([], [], s=6, color="#c0392b", label="boss level lost")
for boss in range(5, max(max(v) for v in by_match_level.values()) + 1, 5):
    levels.axhline(boss, color="#dddddd", linewidth=0.6, zorder=0)
levels.set_ylabel("level played")
levels.legend(loc="upper left")
levels.set_title("Model player campaigns from a new profile")

upgrades.fill_between(xs, [min(by_match_upgrades[x]) for x in xs], [max(by_match_upgrades[x]) for x in xs],
                      color="#e6c35c", alpha=0.35, label="range")
upgrades.plot(xs, [statistics.median(by_match_upgrades[x]) for x in xs], color="#a07800", linewidth=2,
              label="median")
upgrades.set_ylabel("upgrade levels bought\n(of 50)")
upgrades.set_xlabel("match")
upgrades.legend(loc="upper left")
fig.tight_layout()
fig.savefig(sys.argv[2])

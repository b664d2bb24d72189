#!/usr/bin/env python3
"""Generates the scenes of levels 2 to 11 (content/scenes/06-level2.scene ... 15-level11.scene).

Each level is a short list of features (gaps, steps, climbs, valleys, rocks, spikes, trees, bombs, coins, fuel
cans, checkpoints) over rolling hills drawn from the level's own random seed, and a look (sky, ground palette,
far hills, the endless background, time of day). The output is plain scene data; the script is only needed to
change a level. Same script, same output: every random number comes from the level's seed.

    python3 tools/levels.py            # writes all ten scenes
    python3 tools/levels.py 7 9        # only levels 7 and 9
    python3 tools/levels.py --table    # prints the levels' table for the README
    python3 tools/levels.py --level1-ground   # prints level 1's ground pieces (same numbers as its scene)

Where pickups go: the script works out the line a careful player would draw (the ground and the tops of
hazards, never climbing or falling steeper than about 20 degrees) and puts coins, fuel cans and checkpoints at
car height above it. That is the same rule the game's autopilot follows, so every level can be won by it.
"""
import math
import os
import random
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SCENES = os.path.join(ROOT, 'content', 'scenes')

MAX_SLOPE = 0.36      # steepest drawn road, rise per unit of run
REACH = 40.0          # how far a climb or a gap edge is seen when working out the drawn line
ROUNDING = 4.0        # how far either way the sags of the line are rounded off
SPACING = 0.25        # the grid the line is worked out on
CREST_RADIUS = 12.0   # crests of the line are rounded (lifted) to this radius
CREST_REACH = 5.0
REACH_CELLS, ROUND_CELLS, CREST_CELLS = int(REACH / SPACING), int(ROUNDING / SPACING), int(CREST_REACH / SPACING)
CLEARANCE = 0.05      # the drawn line above the ground
HAZARD_MARGIN = 0.25  # the drawn line above a crash collider
BOMB_MARGIN = 0.6     # the drawn line above a bomb: the car bounces, and a bomb takes every life
CAR_HEIGHT = 1.0      # where the car's body passes above the drawn line (coins, fuel cans)
MAX_CLIMB = 0.40      # steepest climb of the drawn line the car is known to manage (over 4 units)
MAX_FALL = 0.70       # steepest fall


# ---- Looks ------------------------------------------------------------------------------------------------

LOOKS = {
    'meadow': dict(sky=('#4f9fe0', '#d6eef9'), sun=('sun', '#fff3b0'), clouds='#ffffffe0',
                   far=('#9cc3d9', '#b8d6e6'), mid=('#7fb36a', '#6fa65c', '#8fbf78'),
                   ground=('#58b947', '#8a5a34', '#4a2f1c'), pit='#3b2a22', edge=0.4,
                   trees=[('pine', '#2f6b3d'), ('round', '#3f8a4a')], rock='#8a8f96'),
    'autumn':  dict(sky=('#6aa8d8', '#f3e3c3'), sun=('sun', '#ffe3a0'), clouds='#fffaf0d8',
                   far=('#b9b4c9', '#d8cfd6'), mid=('#c9893b', '#b5742e', '#d9a15a'),
                   ground=('#c98b2b', '#7a4a2a', '#43281a'), pit='#3a241a', edge=0.35,
                   trees=[('round', '#b8461f'), ('round2', '#e0a127')], rock='#8d8070'),
    'dusk':    dict(sky=('#2b2d6e', '#f59a5b'), sun=('sun', '#ffb36b'), clouds='#f7b0a0b0',
                   far=('#6a4f86', '#8e6393'), mid=('#3e3565', '#36305a', '#4a3f70'),
                   ground=('#5f7a3a', '#4a3328', '#241814'), pit='#1c1210', edge=0.3,
                   trees=[('pine', '#1d1a33'), ('round', '#272245')], rock='#5a5060'),
    'desert':  dict(sky=('#3f8fd6', '#f5e6c0'), sun=('sun', '#fff7d0'), clouds='#ffffffb0',
                   far=('#d8b48a', '#e9cfa8'), mid=('#d49a5a', '#c98a4c', '#e0ae72'),
                   ground=('#e8c27a', '#c58a4a', '#7a4d28'), pit='#5a3a22', edge=0.35,
                   trees=[('cactus', '#4f8a3a'), ('mesa', '#b8693a')], rock='#a0643c'),
    'canyon':  dict(sky=('#5a9ad0', '#f0d2b0'), sun=('sun', '#fff0c0'), clouds='#ffffffa0',
                   far=('#c07a5a', '#d89a78'), mid=('#a8502e', '#9a4628', '#b8603a'),
                   ground=('#c8703c', '#8e3e22', '#4a1e12'), pit='#2e140c', edge=0.3,
                   trees=[('mesa', '#8a3a20'), ('cactus', '#5a7a34')], rock='#7a3a22'),
    'snow':    dict(sky=('#7fb2e8', '#eef6fc'), sun=('sun', '#fffdf0'), clouds='#ffffffe8',
                   far=('#c4d4e6', '#dde8f2'), mid=('#e8f0f8', '#d6e2ee', '#f2f7fb'),
                   ground=('#f7fbff', '#8aa0b8', '#4a5a70'), pit='#2a3444', edge=0.45,
                   trees=[('snowpine', '#28584a'), ('snowpine', '#356e5c')], rock='#7c8a9a'),
    'night':   dict(sky=('#070b24', '#2a3a6e'), sun=('moon', '#f2f0dc'), clouds=None, stars=True,
                   far=('#1c2548', '#26305a'), mid=('#18203e', '#141a34', '#1e2748'),
                   ground=('#3f6a58', '#2a3040', '#12151e'), pit='#0a0c12', edge=0.3,
                   trees=[('pine', '#0e1426'), ('round', '#131a30')], rock='#4a5064'),
    'volcano': dict(sky=('#2a1010', '#c8502a'), sun=('sun', '#ff8a3a'), clouds='#40302880',
                   far=('#4a2422', '#6a3026'), mid=('#2a1a1a', '#221414', '#3a2220'),
                   ground=('#5a4a48', '#2e2424', '#140e0e'), pit='#ff5a1a', edge=0.3,
                   trees=[('deadtree', '#1a1010'), ('mesa', '#30201e')], rock='#3a2e2c'),
    'glacier': dict(sky=('#5d7fa0', '#cfdde8'), sun=('sun', '#f4f8ff'), clouds='#e8eef4d0',
                   far=('#9fb4c8', '#bfcfde'), mid=('#cfe3f0', '#bcd4e6', '#e0edf6'),
                   ground=('#dff3ff', '#6f9ec0', '#2e4c66'), pit='#1e3448', edge=0.4,
                   trees=[('snowpine', '#2c4e5a'), ('mesa', '#9ab8cc')], rock='#8fb6d0'),
    'sunset':  dict(sky=('#3a3a8a', '#ffb070'), sun=('sun', '#ffd27a'), clouds='#ffc8a0c0',
                   far=('#8a6aa0', '#b888a8'), mid=('#6a5a3a', '#5e4f32', '#7a6844'),
                   ground=('#8fae3c', '#6a4428', '#2e1c10'), pit='#201410', edge=0.35,
                   trees=[('pine', '#2a2438'), ('cactus', '#3a3048')], rock='#6a5a50'),
}


# ---- The levels, in order of difficulty ---------------------------------------------------------------
# Feature x positions are in world units from the start (the car starts at 0 on the flat).
# hills: (large amplitude, small amplitude, drift per unit). Fuel cans are spaced by fuel_spacing below.

LEVELS = [
    dict(level=2, name='Green Meadows', look='meadow', seed=21, length=460, hills=(2.0, 0.6, 0.006),
         teaches='two gaps, a step up and the first drop; the first rock on the road; no bombs',
         features=[('gap', 80, 7), ('coins', 96, 8), ('step', 150, 2.5), ('coins', 200, 6), ('gap', 240, 8),
                   ('step', 320, -2.0), ('rock', 360, 0.8), ('coins', 380, 8)],
         checkpoints=[150, 300],
         tip=('SPIKES AND ROCKS', 'SPIKES WAIT IN THE GAPS, ROCKS ON THE WAY.\\nDRAW THE ROAD OVER THEM: A TOUCH IS A CRASH!',
              'spikes and rocks')),
    dict(level=3, name='Autumn Valley', look='autumn', seed=33, length=500, hills=(2.4, 0.8, 0.0),
         teaches='deep valleys to bridge, wider gaps and a bomb on the ground to ramp over',
         features=[('valley', 70, 26, 6), ('coins', 110, 8), ('gap', 150, 9), ('bomb', 200), ('coins', 190, 5),
                   ('valley', 250, 30, 8), ('step', 310, 3.0), ('gap', 360, 10), ('coins', 400, 10), ('rock', 440, 1.0)],
         checkpoints=[160, 330]),
    dict(level=4, name='Dusk Ridge', look='dusk', seed=47, length=540, hills=(2.8, 0.9, 0.01),
         teaches='long climbs at dusk, rocks to ride over and the first spikes on the road; the first fuel economy step pays off in range',
         features=[('climb', 60, 24, 6), ('coins', 90, 8), ('rock', 120, 1.0), ('climb', 160, 20, 5),
                   ('gap', 210, 9), ('bomb', 240), ('climb', 280, 18, -6), ('spikes', 330, 3), ('gap', 380, 11),
                   ('coins', 420, 10), ('climb', 450, 22, 6), ('rock', 500, 1.2)],
         checkpoints=[180, 360]),
    dict(level=5, name='Desert Mesas', look='desert', seed=59, length=580, hills=(1.6, 0.5, 0.0),
         teaches='mesa steps up and down; spikes in the sand; fuel further apart',
         features=[('step', 60, 3.5), ('coins', 70, 8), ('step', 110, -3.5), ('spikes', 150, 4), ('gap', 190, 12),
                   ('step', 250, 4.0), ('bomb', 280), ('coins', 270, 8), ('step', 320, -4.0), ('gap', 370, 12),
                   ('spikes', 420, 5), ('step', 460, 3.0), ('coins', 480, 10), ('gap', 520, 10)],
         checkpoints=[200, 400]),
    dict(level=6, name='Red Canyon', look='canyon', seed=61, length=620, hills=(2.2, 0.7, 0.0),
         teaches='wide canyon gaps in a row; bombs hang where the lazy line would go; the first tree to draw over',
         features=[('gap', 60, 14), ('coins', 62, 6), ('gap', 110, 16), ('bomb-gap', 110, 16), ('rock', 160, 1.2),
                   ('gap', 200, 18), ('coins', 203, 8), ('step', 260, 3.0), ('gap', 300, 16), ('bomb-gap', 300, 16),
                   ('tree', 350, 2.0), ('gap', 400, 20), ('coins', 404, 10), ('gap', 470, 14), ('bomb', 520),
                   ('gap', 550, 16)],
         checkpoints=[180, 340, 480],
         tip=('HANGING BOMBS', 'BOMBS HANG IN THE GAPS, JUST UNDER THE\\nSTRAIGHT WAY ACROSS: ARCH THE ROAD OVER THEM!'
                             '\\nA TREE STANDS IN THE WAY: DRAW OVER IT TOO!',
              'hanging bombs')),
    dict(level=7, name='Snow Pass', look='snow', seed=73, length=660, hills=(3.0, 1.0, 0.012),
         teaches='long snowy climbs and frozen trees that must be driven over',
         features=[('climb', 50, 30, 7), ('tree', 90, 2.2), ('coins', 100, 8), ('valley', 140, 30, 7),
                   ('tree', 190, 2.6), ('gap', 230, 12), ('climb', 270, 26, 6), ('bomb', 310), ('coins', 320, 8),
                   ('tree', 360, 2.4), ('gap', 400, 14), ('climb', 440, 30, -7), ('spikes', 490, 4),
                   ('climb', 520, 24, 6), ('tree', 570, 2.8), ('coins', 590, 10)],
         checkpoints=[200, 380, 540]),
    dict(level=8, name='Night Hills', look='night', seed=89, length=700, hills=(3.2, 1.1, 0.0),
         teaches='seeing the way at night: bombs in the dips, scarcer fuel',
         features=[('valley', 60, 24, 5), ('bomb', 72), ('coins', 90, 8), ('gap', 130, 14), ('rock', 170, 1.3),
                   ('climb', 200, 22, 5), ('spikes', 240, 5), ('gap', 280, 15), ('bomb-gap', 280, 15),
                   ('valley', 330, 28, 7), ('bomb', 344), ('coins', 370, 10), ('step', 410, 3.5), ('gap', 450, 16),
                   ('tree', 500, 2.6), ('climb', 530, 24, -5), ('gap', 590, 14), ('coins', 620, 8), ('rock', 650, 1.2)],
         checkpoints=[200, 400, 560]),
    dict(level=9, name='Lava Fields', look='volcano', seed=97, length=760, hills=(2.6, 0.9, 0.0),
         teaches='lava pits one after another, rocks and spikes between them',
         features=[('gap', 50, 12), ('rock', 90, 1.2), ('gap', 120, 14), ('bomb-gap', 120, 14), ('spikes', 170, 5),
                   ('gap', 200, 16), ('coins', 203, 8), ('step', 250, 3.5), ('rock', 280, 1.4), ('gap', 310, 18),
                   ('bomb', 360), ('gap', 390, 16), ('spikes', 440, 6), ('climb', 470, 20, 5), ('gap', 520, 18),
                   ('bomb-gap', 520, 18), ('rock', 570, 1.5), ('gap', 610, 16), ('coins', 614, 8), ('gap', 680, 14)],
         checkpoints=[180, 330, 500, 650],
         tip=('LAVA', 'THE PITS ARE FULL OF LAVA: ONE TOUCH\\nIS A CRASH. BRIDGE EVERY PIT!', 'lava')),
    dict(level=10, name='Glacier Road', look='glacier', seed=103, length=820, hills=(3.4, 1.2, 0.01),
         teaches='every hazard but lava, among glaciers, over a long run with few fuel cans',
         features=[('climb', 50, 26, 6), ('tree', 90, 2.6), ('gap', 120, 14), ('valley', 170, 30, 8), ('bomb', 184),
                   ('coins', 200, 8), ('step', 230, 4.0), ('spikes', 260, 5), ('gap', 300, 18), ('bomb-gap', 300, 18),
                   ('climb', 350, 28, -7), ('rock', 400, 1.5), ('gap', 440, 16), ('tree', 490, 3.0),
                   ('climb', 520, 26, 7), ('coins', 560, 10), ('gap', 590, 18), ('spikes', 640, 6),
                   ('valley', 670, 30, 8), ('bomb', 684), ('gap', 740, 14)],
         checkpoints=[200, 400, 580, 720]),
    dict(level=11, name='Sunset Marathon', look='sunset', seed=131, length=920, hills=(3.6, 1.2, 0.0),
         teaches='the long last run: every trick, far between fuel cans',
         features=[('gap', 50, 14), ('climb', 90, 24, 6), ('tree', 130, 2.8), ('gap', 160, 18), ('bomb-gap', 160, 18),
                   ('valley', 210, 28, 8), ('bomb', 224), ('coins', 250, 8), ('step', 280, 4.0), ('spikes', 310, 6),
                   ('gap', 350, 20), ('rock', 400, 1.6), ('climb', 430, 26, -7), ('gap', 480, 18),
                   ('bomb-gap', 480, 18), ('tree', 530, 3.0), ('coins', 560, 10), ('climb', 590, 26, 7),
                   ('gap', 640, 20), ('spikes', 690, 6), ('valley', 720, 30, 8), ('bomb', 734), ('gap', 790, 16),
                   ('coins', 830, 10), ('rock', 860, 1.4)],
         checkpoints=[200, 400, 600, 780]),
]


# ---- Helpers ----------------------------------------------------------------------------------------------

DEEP = -25.0          # the background silhouettes reach this far down, under their base line


def num(v):
    return f"{round(v, 3):g}"


def pts(points, per=8, indent='    '):
    items = [f"{num(x)},{num(y)}" for x, y in points]
    lines = [' '.join(items[i:i + per]) for i in range(0, len(items), per)]
    return ('\n' + indent).join(lines)


def smooth(t):
    t = max(0.0, min(1.0, t))
    return t * t * (3 - 2 * t)


class Terrain:
    """The ground of one level: rolling hills from the seed, plus the level's climbs, valleys and steps, cut
    into pieces at the gaps and the steps."""

    def __init__(self, spec):
        self.spec = spec
        rnd = random.Random(spec['seed'])
        self.phase = [rnd.uniform(0, 2 * math.pi) for _ in range(3)]
        self.wave = [rnd.uniform(8.0, 11.0), rnd.uniform(3.8, 5.0), rnd.uniform(17.0, 23.0)]
        self.feats = spec['features']
        self.end = spec['length']

    def lift(self, x):
        """Height from steps, climbs and valleys at x (steps count from their x on)."""
        y = 0.0
        for f in self.feats:
            kind = f[0]
            if kind == 'step' and x >= f[1]:
                y += f[2]
            elif kind == 'climb':
                y += f[3] * smooth((x - f[1]) / f[2])
            elif kind == 'valley':
                x0, w, depth = f[1], f[2], f[3]
                if x0 <= x <= x0 + w:
                    y -= depth * 0.5 * (1 - math.cos(2 * math.pi * (x - x0) / w))
        return y

    def hills(self, x):
        if x < 12:
            return 0.0
        a, b, drift = self.spec['hills']
        t = x - 12
        ramp = min(1.0, t / 20)
        return (a * math.sin(t / self.wave[0] + self.phase[0]) * ramp
                + b * math.sin(t / self.wave[1] + self.phase[1]) * min(1.0, t / 40)
                + 0.5 * a * math.sin(t / self.wave[2] + self.phase[2]) * ramp
                + drift * t)

    def height(self, x):
        # Hills fade out near cliffs and gap edges so that those stay clean.
        return self.hills(x) * self.calm(x) + self.lift(x)

    def calm(self, x):
        c = 1.0
        for f in self.feats:
            if f[0] in ('step', 'gap'):
                c = min(c, smooth(abs(x - f[1]) / 6.0) if f[0] == 'step' else 1.0)
        return c

    def pieces(self):
        """(x0, x1) spans of solid ground, split at gaps and steps."""
        cuts = []
        for f in self.feats:
            if f[0] == 'gap':
                cuts.append((f[1], f[1] + f[2]))
            elif f[0] == 'step':
                cuts.append((f[1], f[1]))
        cuts.sort()
        spans, start = [], -40.0
        for a, b in cuts:
            spans.append((start, a))
            start = b
        spans.append((start, self.end + 60))
        return [(a, b) for a, b in spans if b - a > 0.5]

    def solid(self, x):
        return any(a <= x <= b for a, b in self.pieces())

    def surface_points(self, a, b, step=2.0):
        out, x = [], a
        while x < b - 1e-6:
            out.append((x, self.height_inside(x, a, b)))
            x += step
        out.append((b, self.height_inside(b, a, b)))
        return out

    def height_inside(self, x, a, b):
        # A step belongs to the piece it starts: the lower piece ends at its own height.
        eps = 1e-4
        return self.height(min(max(x, a + eps), b - eps))


class Level:
    def __init__(self, spec):
        self.spec = spec
        self.look = LOOKS[spec['look']]
        self.terrain = Terrain(spec)
        self.rnd = random.Random(spec['seed'] * 7 + 1)
        self.hazards = []   # (x0, x1, top) for the drawn-line rule
        self._surface, self._raw, self._crest, self._line = {}, {}, {}, {}
        self.out = []

    # -- the drawn line --

    def surface(self, x):
        best = self.terrain.height(x) if self.terrain.solid(x) else -1e9
        for x0, x1, top in self.hazards:
            if x0 <= x <= x1:
                best = max(best, top)
        return best

    def raw(self, i):
        """The line before rounding, at grid cell i: the highest surface within reach, lowered by the slope."""
        if i not in self._raw:
            best = -1e9
            for k in range(-REACH_CELLS, REACH_CELLS + 1):
                best = max(best, self.surface_cell(i + k) - abs(k) * SPACING * MAX_SLOPE)
            self._raw[i] = best
        return self._raw[i]

    def surface_cell(self, i):
        if i not in self._surface:
            self._surface[i] = self.surface(i * SPACING)
        return self._surface[i]

    def crest(self, i):
        if i not in self._crest:
            self._crest[i] = max(self.raw(i + k) - (k * SPACING) ** 2 / (2 * CREST_RADIUS)
                                 for k in range(-CREST_CELLS, CREST_CELLS + 1))
        return self._crest[i]

    def line(self, i):
        if i not in self._line:
            mean = sum(self.crest(i + k) for k in range(-ROUND_CELLS, ROUND_CELLS + 1)) / (2 * ROUND_CELLS + 1)
            self._line[i] = max(self.crest(i), mean)
        return self._line[i]

    def road(self, x):
        """The drawn line at x, as the autopilot works it out: grid cells of 0.25, interpolated."""
        c = x / SPACING
        i = math.floor(c)
        t = c - i
        return self.line(i) * (1 - t) + self.line(i + 1) * t + CLEARANCE

    # -- writing --

    def w(self, text):
        self.out.append(text)

    def build(self):
        s, look = self.spec, self.look
        n = s['level']
        self.w(f"# Level {n}: {s['name']}. {s['teaches'][0].upper() + s['teaches'][1:]}.\n"
               f"# Generated by tools/levels.py (seed {s['seed']}); edit the script, not this file.\n")
        self.camera()
        self.sky()
        self.far_scenery()
        self.background()
        self.ground()
        self.hazard_objects()
        self.w("# The level's panels and switches, before the pickups: the switches' coin holds the level's coin count.\n"
               "include level-ui.prefab as ui\n")
        self.tip_card()
        self.pickups()
        self.start_and_end()
        self.wiring()
        return '\n'.join(self.out)

    def tip_card(self):
        """The card that opens a level bringing in something new (a level's `tip`: title, text, picture)."""
        if 'tip' not in self.spec:
            return
        title, text, picture = self.spec['tip']
        self.w("# What this level brings in, on a card before the start.\n"
               "include tip-card.prefab as tip\n"
               f'set tip/card:TipCard title="{title}" text="{text}" picture="{picture}"\n')

    def camera(self):
        sky = self.look['sky']
        self.w(f"object camera \"Main Camera\" pos=6,1.5,-10\n"
               f"  Camera OrthographicSize=8 BackgroundColor={sky[1][:7]}\n"
               f"  camaraFollow ofset=6,1.5,-10 smooth=0.125 layer=@camera:PostProcessLayer\n"
               f"  PostProcessLayer Enabled=false\n")

    def sky(self):
        look = self.look
        top, bottom = look['sky']
        self.w("# ---- Sky and far scenery (drawn behind, moving slower than the world) ----------------------------")
        self.w(f"object sky \"sky\"\n  SpriteRenderer Shape=Rectangle Size=80,40 Color={top} Color2={bottom} Parallax=1 SortingOrder=-100")
        if look.get('stars'):
            for i in range(34):
                x, y = self.rnd.uniform(-16, 16), self.rnd.uniform(0.5, 9)
                r = self.rnd.choice([0.04, 0.05, 0.07])
                self.w(f"  SpriteRenderer Shape=Circle Radius={r} Offset={num(x)},{num(y)} Color=#ffffffc0 Parallax=1 SortingOrder=-99")
        kind, colour = look['sun']
        self.w(f"object sun \"{kind}\" pos=9,{7 if kind == 'sun' else 7.5}")
        if kind == 'sun':
            self.w(f"  SpriteRenderer Shape=Circle Radius=1.6 Color={colour} Parallax=0.97 SortingOrder=-95\n"
                   f"  SpriteRenderer Shape=Circle Radius=2.3 Color={colour}40 Parallax=0.97 SortingOrder=-96")
        else:
            self.w(f"  SpriteRenderer Shape=Circle Radius=1.1 Color={colour} Parallax=0.97 SortingOrder=-95\n"
                   f"  SpriteRenderer Shape=Circle Radius=0.95 Offset=0.45,0.25 Color={look['sky'][0]} Parallax=0.97 SortingOrder=-94\n"
                   f"  SpriteRenderer Shape=Circle Radius=1.9 Color={colour}18 Parallax=0.97 SortingOrder=-96")
        self.w("")

    def far_scenery(self):
        look, rnd = self.look, random.Random(self.spec['seed'] + 5)
        p1, p2 = rnd.uniform(0, 6), rnd.uniform(0, 6)
        end = self.spec['length'] + 160
        far, x = [], -60
        while x <= end:
            far.append((x, 3.5 + 2.2 * math.sin(x / 23.0 + p1) + 1.3 * math.sin(x / 9.7 + 2 + p2)))
            x += 4
        mid, x = [], -60
        while x <= end:
            mid.append((x, 1.2 + 1.8 * math.sin(x / 15.0 + 1 + p2) + 0.8 * math.sin(x / 6.1 + p1)))
            x += 3
        self.w(f"object farHills \"far hills\" pos=0,-2\n  SpriteRenderer Shape=GroundStrip Depth=30 EdgeWidth=0.0 "
               f"Color={look['far'][0]} Color2={look['far'][1]}\n    Parallax=0.85 SortingOrder=-80 Points=[{pts(far)}]\n")
        edge, c1, c2 = look['mid']
        self.w(f"object midHills \"hills\" pos=0,-3\n  SpriteRenderer Shape=GroundStrip Depth=30 EdgeWidth=0.25 "
               f"EdgeColor={edge} Color={c1} Color2={c2}\n    Parallax=0.6 SortingOrder=-60 Points=[{pts(mid)}]\n")
        self.w("# Clouds ride on a virtual camera that follows the car, so the sky never runs out.\n"
               "object carTracker \"car tracker\"\n  camaraHelp\n"
               "object backdrop \"cloud rig\" pos=0,0\n  VirtualCamera Damping=0.02 Offset=0,0,0\n"
               "object cineBrain \"cinematic\"\n  cenamationController kk=@backdrop:VirtualCamera ll=@carTracker\n")
        if look['clouds']:
            for i in range(5):
                cx, cy, sz = -14 + i * 10 + rnd.uniform(-2, 2), rnd.uniform(7, 9.5), rnd.uniform(0.8, 1.4)
                c = look['clouds']
                self.w(f"object cloud{i} parent=backdrop pos={num(cx)},{num(cy)}\n"
                       f"  SpriteRenderer Shape=Circle Radius={num(0.9 * sz)} Color={c} SortingOrder=-70\n"
                       f"  SpriteRenderer Shape=Circle Radius={num(0.7 * sz)} Offset={num(1.0 * sz)},-0.2 Color={c} SortingOrder=-70\n"
                       f"  SpriteRenderer Shape=Circle Radius={num(0.6 * sz)} Offset={num(-0.9 * sz)},-0.25 Color={c} SortingOrder=-70")
            self.w("")

    # -- the endless background: one 10-unit piece that lays its own copy 10 units on --

    def background(self):
        self.w("# The endless background: 20 units behind the car the piece lays a copy of itself 10 units on and\n"
               "# goes. Its shapes repeat every 10 units, so the copy lines up with the piece it replaces.\n"
               "object treeline \"tree line\" pos=-10,-1.5\n"
               "  backgroundCreator backGround=@treeline ofset=10\n"
               "  backgroundContraller cam=@camera:Camera paralaxEffect=0.3")
        (kind1, col1), (kind2, col2) = self.look['trees']
        rnd = random.Random(self.spec['seed'] + 9)
        back = [(rnd.uniform(0, 1.5) + k * 2.5, rnd.uniform(3.6, 5.4)) for k in range(4)]
        front = [(rnd.uniform(0, 1.5) + k * 3.3 + 1.2, rnd.uniform(2.6, 3.8)) for k in range(3)]
        self.w(f"object backTrees parent=treeline")
        self.silhouette(kind1, col1, back, -40)
        self.w(f"object frontTrees parent=treeline")
        self.silhouette(kind2, col2, front, -39)
        self.w("")

    def silhouette(self, kind, colour, items, order):
        """Shapes over x -31.5..61.5 (the piece's reach on screen), repeating every 10 units."""
        reps = range(-3, 7)
        if kind in ('pine', 'round', 'round2', 'mesa'):
            def top(x):
                best = 0.0
                for k in reps:
                    for dx, ht in items:
                        d = abs(x - (k * 10 + dx))
                        if kind == 'pine':
                            if d < 1.1:
                                best = max(best, ht * 0.3 + ht * 0.7 * (1 - d / 1.1))
                            if d < 0.18:
                                best = max(best, ht * 0.3)
                        elif kind in ('round', 'round2'):
                            r = ht * (0.33 if kind == 'round' else 0.4)
                            cy = ht * 0.7
                            if d < r:
                                best = max(best, cy + math.sqrt(r * r - d * d))
                            if d < 0.15:
                                best = max(best, cy)
                        else:
                            w = 1.6
                            if d < w:
                                best = max(best, ht * 0.75)
                            elif d < w + 0.6:
                                best = max(best, ht * 0.75 * (1 - (d - w) / 0.6))
                return best
            x0, x1 = -31.5, 61.5
            xs = [round(x0 + i * 0.25, 3) for i in range(int((x1 - x0) / 0.25) + 1)]
            extra = [k * 10 + dx + e for k in reps for dx, _ in items for e in (-1.1, 0.0, 1.1, -1.6, 1.6)]
            xs = sorted(set(xs + [round(e, 3) for e in extra if x0 < e < x1]))
            points = [(x0, DEEP)] + [(x, round(top(x), 2)) for x in xs] + [(x1, DEEP)]
            slim = [points[0]]
            for i in range(1, len(points) - 1):
                (ax, ay), (bx, by), (cx, cy) = slim[-1], points[i], points[i + 1]
                if abs((bx - ax) * (cy - ay) - (by - ay) * (cx - ax)) < 1e-6:
                    continue
                slim.append(points[i])
            slim.append(points[-1])
            self.w(f"  SpriteRenderer Shape=Polygon Color={colour} SortingOrder={order} Points=[{pts(slim)}]")
            return
        # Shapes made of a few parts each, laid for every repeat of the pattern within view, on a band of
        # hillside that reaches down (the ground hides it where it is high).
        self.w(f"  SpriteRenderer Shape=Rectangle Size=93,{-DEEP} Offset=15,{DEEP / 2} Color={self.look['mid'][1]} SortingOrder={order - 1}")
        for k in (-1, 0, 1, 2, 3):
            for dx, ht in items:
                x = k * 10 + dx
                if kind == 'cactus':
                    h = ht * 0.7
                    self.w(f"  SpriteRenderer Shape=RoundedRectangle Size=0.42,{num(h)} Offset={num(x)},{num(h / 2)} Radius=0.2 Color={colour} SortingOrder={order}")
                    self.w(f"  SpriteRenderer Shape=RoundedRectangle Size=0.3,{num(h * 0.35)} Offset={num(x - 0.5)},{num(h * 0.62)} Radius=0.14 Color={colour} SortingOrder={order}")
                    self.w(f"  SpriteRenderer Shape=Rectangle Size=0.55,0.24 Offset={num(x - 0.3)},{num(h * 0.46)} Color={colour} SortingOrder={order}")
                    self.w(f"  SpriteRenderer Shape=RoundedRectangle Size=0.3,{num(h * 0.3)} Offset={num(x + 0.5)},{num(h * 0.5)} Radius=0.14 Color={colour} SortingOrder={order}")
                    self.w(f"  SpriteRenderer Shape=Rectangle Size=0.55,0.24 Offset={num(x + 0.3)},{num(h * 0.37)} Color={colour} SortingOrder={order}")
                elif kind == 'snowpine':
                    tri = [(x - 1.1, ht * 0.25), (x + 1.1, ht * 0.25), (x, ht)]
                    cap = [(x - 0.45, ht * 0.7), (x + 0.45, ht * 0.7), (x, ht)]
                    self.w(f"  SpriteRenderer Shape=Rectangle Size=0.28,{num(ht * 0.3)} Offset={num(x)},{num(ht * 0.15)} Color=#3a2c24 SortingOrder={order}")
                    self.w(f"  SpriteRenderer Shape=Polygon Color={colour} SortingOrder={order} Points=[{pts(tri)}]")
                    self.w(f"  SpriteRenderer Shape=Polygon Color=#f4f9ff SortingOrder={order} Points=[{pts(cap)}]")
                elif kind == 'deadtree':
                    self.w(f"  SpriteRenderer Shape=Rectangle Size=0.22,{num(ht)} Offset={num(x)},{num(ht / 2)} Color={colour} SortingOrder={order}")
                    branch = [(x, ht * 0.55), (x + 0.9, ht * 0.85), (x + 0.95, ht * 0.8), (x + 0.08, ht * 0.48)]
                    branch2 = [(x, ht * 0.7), (x - 0.8, ht * 0.95), (x - 0.85, ht * 0.9), (x - 0.06, ht * 0.62)]
                    self.w(f"  SpriteRenderer Shape=Polygon Color={colour} SortingOrder={order} Points=[{pts(branch)}]")
                    self.w(f"  SpriteRenderer Shape=Polygon Color={colour} SortingOrder={order} Points=[{pts(branch2)}]")

    # -- ground, gaps, hazards --

    def ground(self):
        edge, fill, deep = self.look['ground']
        self.w("# ---- The ground: solid pieces between the gaps and the steps ---------------------------------------")
        for i, (a, b) in enumerate(self.terrain.pieces()):
            surface = self.terrain.surface_points(a, b)
            if i == 0:
                # A wall at the world's left end: a car rolling back without fuel stays in the level.
                surface = [(a, 14.0)] + surface
            body = pts(surface)
            self.w(f"object ground{i} \"ground\"\n  EdgeCollider2D Friction=0.9 Restitution=0 Points=[{body}]\n"
                   f"  SpriteRenderer Shape=GroundStrip Depth=30 EdgeWidth={self.look['edge']} EdgeColor={edge} Color={fill} Color2={deep}\n"
                   f"    SortingOrder=0 Points=[{body}]")
        self.w("")

    def hazard_objects(self):
        look = self.look
        self.w("# Crash colliders: at the bottom of each gap, and rocks, spikes and trees the road must pass over.\n"
               "object hazards \"hazards\"")
        self.crash = []
        t = self.terrain
        for f in self.spec['features']:
            kind = f[0]
            if kind == 'gap':
                x0, w = f[1], f[2]
                floor = min(t.height(x0 - 0.01), t.height(x0 + w + 0.01)) - 7
                name = 'lava' if self.spec['look'] == 'volcano' else 'spikes'
                oid = f"pit{len(self.crash)}"
                cx = x0 + w / 2
                self.w(f"object {oid} \"{name}\" parent=hazards pos={num(cx)},{num(floor)}\n"
                       f"  BoxCollider2D Size={num(w + 2)},1\n"
                       f"  SpriteRenderer Shape=Rectangle Size={num(w + 2)},1 Color={look['pit']} SortingOrder=1")
                if name == 'spikes':
                    teeth = []
                    k = int(w + 2) * 2
                    for j in range(k):
                        sx = -(w + 2) / 2 + j * (w + 2) / k
                        teeth += [(sx, 0.5), (sx + (w + 2) / k / 2, 1.1)]
                    teeth += [((w + 2) / 2, 0.5), ((w + 2) / 2, 0.3), (-(w + 2) / 2, 0.3)]
                    self.w(f"  SpriteRenderer Shape=Polygon Color=#b8bcc4 SortingOrder=2 Points=[{pts(teeth)}]")
                else:
                    self.w(f"  SpriteRenderer Shape=Rectangle Size={num(w + 2)},0.3 Offset=0,0.5 Color=#ffc23a SortingOrder=2")
                self.w("  gameOverScript cashSound=$crash")
                self.crash.append(oid)
            elif kind in ('rock', 'spikes', 'tree'):
                x = f[1]
                y = t.height(x)
                oid = f"{kind}{len(self.crash)}"
                if kind == 'rock':
                    r = f[2]
                    outline = [(-r, -0.3), (-r * 0.9, r * 0.45), (-r * 0.4, r * 0.9), (r * 0.3, r * 0.95), (r * 0.85, r * 0.5), (r, -0.3)]
                    self.w(f"object {oid} \"rock\" parent=hazards pos={num(x)},{num(y)}\n"
                           f"  PolygonCollider2D Points=[{pts(outline)}]\n"
                           f"  SpriteRenderer Shape=Polygon Color={look['rock']} OutlineColor=#00000060 OutlineWidth=0.06 SortingOrder=3 Points=[{pts(outline)}]\n"
                           f"  gameOverScript cashSound=$crash")
                    top = r * 0.95
                    self.hazards.append((x - r, x + r, y + top + HAZARD_MARGIN))
                elif kind == 'spikes':
                    w = f[2]
                    ys = [t.height(x + dx) for dx in (0, w / 2, w)]
                    base = min(ys) - 0.3
                    teeth = [(0, base - y)]
                    k = int(w * 2)
                    for j in range(k):
                        sx = j * w / k
                        gy = t.height(x + sx) - y
                        teeth += [(sx, gy), (sx + w / k / 2, gy + 0.7)]
                    teeth += [(w, t.height(x + w) - y), (w, base - y)]
                    box = [(0, base - y), (w, base - y), (w, max(ys) - y + 0.7), (0, max(ys) - y + 0.7)]
                    self.w(f"object {oid} \"spikes\" parent=hazards pos={num(x)},{num(y)}\n"
                           f"  PolygonCollider2D Points=[{pts(box)}]\n"
                           f"  SpriteRenderer Shape=Polygon Color=#c8ccd4 OutlineColor=#4a4e58 OutlineWidth=0.04 SortingOrder=3 Points=[{pts(teeth)}]\n"
                           f"  gameOverScript cashSound=$crash")
                    self.hazards.append((x, x + w, max(ys) + 0.7 + HAZARD_MARGIN))
                else:
                    h = f[2]
                    crown = 'snowpine' if self.spec['look'] in ('snow', 'glacier') else 'pine'
                    tri = [(-1.0, h * 0.3), (1.0, h * 0.3), (0, h)]
                    self.w(f"object {oid} \"tree\" parent=hazards pos={num(x)},{num(y)}\n"
                           f"  PolygonCollider2D Points=[-0.3,-0.2 0.3,-0.2 {pts(tri[1:2])} 0,{num(h)} {pts(tri[0:1])}]\n"
                           f"  SpriteRenderer Shape=Rectangle Size=0.3,{num(h * 0.4)} Offset=0,{num(h * 0.2)} Color=#5a3a24 SortingOrder=3\n"
                           f"  SpriteRenderer Shape=Polygon Color={'#2a5a48' if crown == 'snowpine' else '#2e6a3a'} SortingOrder=4 Points=[{pts(tri)}]")
                    if crown == 'snowpine':
                        cap = [(-0.4, h * 0.72), (0.4, h * 0.72), (0, h)]
                        self.w(f"  SpriteRenderer Shape=Polygon Color=#f4f9ff SortingOrder=5 Points=[{pts(cap)}]")
                    self.w("  gameOverScript cashSound=$crash")
                    self.hazards.append((x - 1.0, x + 1.0, y + h + HAZARD_MARGIN))
                self.crash.append(oid)
        self.w("")

    def bombs(self):
        """Bomb positions: on the ground (the road must ramp over them) or hanging in a gap where a straight
        line would cross it (the road must pass above)."""
        out = []
        t = self.terrain
        for f in self.spec['features']:
            if f[0] == 'bomb':
                x = f[1]
                out.append((x, t.height(x) + 0.45))
            elif f[0] == 'bomb-gap':
                x0, w = f[1], f[2]
                a, b = t.height(x0 - 0.01), t.height(x0 + w + 0.01)
                x = x0 + w / 2
                out.append((x, (a + b) / 2 - 0.6))
        return out

    def pickups(self):
        bombs = self.bombs()
        for x, y in bombs:
            self.hazards.append((x - 0.5, x + 0.5, y + 0.42 + BOMB_MARGIN))
        self.w("# ---- Pickups: coins and fuel cans at car height over the drawn line; bombs where it is tempting ---")
        self.coins, self.cans, self.bomb_at, self.checks = [], [], bombs, []
        for f in self.spec['features']:
            if f[0] == 'coins':
                x0, n = f[1], f[2]
                for j in range(n):
                    x = x0 + j * 1.6
                    self.coins.append((x, self.road(x) + CAR_HEIGHT + 0.25 * math.sin(j / max(1, n - 1) * math.pi)))
        spacing = fuel_spacing(self.spec['level'])
        x = spacing
        while x < self.spec['length'] - 25:
            self.cans.append((x, self.road(x) + CAR_HEIGHT - 0.2))
            x += spacing
        for x in self.spec['checkpoints']:
            self.checks.append((x, self.road(x) + 1.0))
        # Pickup objects come from the level-play prefabs (written by place_pickups once they exist).
        self.place_pickups()

    def place_pickups(self):
        for i, (x, y) in enumerate(self.coins):
            self.w(f"include coin.prefab as coin{i} pos={num(x)},{num(y)}")
        for i, (x, y) in enumerate(self.cans):
            self.w(f"include fuel.prefab as fuel{i} pos={num(x)},{num(y)}")
        for i, (x, y) in enumerate(self.bomb_at):
            self.w(f"include bomb.prefab as bomb{i} pos={num(x)},{num(y)}")
        self.w("")

    def start_and_end(self):
        end = self.spec['length']
        self.w("# ---- The start, the checkpoints along the road and the finish --------------------------------------\n"
               "object startSign \"start sign\" pos=-3,0\n"
               "  SpriteRenderer Shape=Rectangle Size=0.15,2.2 Offset=0,1.1 Color=#6b4a2f SortingOrder=5\n"
               "  SpriteRenderer Shape=RoundedRectangle Size=1.8,0.7 Offset=0,2.2 Radius=0.12 Color=#f4f0e6 OutlineColor=#2a2a2a OutlineWidth=0.05 SortingOrder=6\n"
               "  SpriteRenderer Shape=Rectangle Size=1.3,0.12 Offset=0,2.2 Color=#2e9e5b SortingOrder=7\n"
               "# The start object: the car is moved in onto its pad, and the first touch starts the countdown.\n"
               "include start.prefab as start pos=0,0")
        for i, (x, y) in enumerate(self.checks):
            self.w(f"include checkpoint.prefab as cp{i + 1} pos={num(x)},{num(y)}\n"
                   f"set cp{i + 1}/point:gameSaverforcontinue myname={i + 1}")
        self.w(f"include end-marker.prefab as finish pos={num(end)},{num(self.road(end) + 1.0)}\n")

    def wiring(self):
        self.w("# ---- Road drawing ---------------------------------------------------------------------------------\n"
               "include road-segment.prefab as road pos=-8,-20\nobject drawer \"road drawer\"\n"
               "  contoller rodTextures=@road/segment camara=@camera:Camera distance=1.5\n\n"
               "# ---- Wiring ---------------------------------------------------------------------------------------\n"
               "set start/pad:startenable startCountDown=@ui/countdown:Canvas countDown=@ui/countdownText:Text\n"
               "set ui/switches:relodActive trees=@hazards\n"
               "set ui/backMenu:gameOverBackPanel startpointBack=@start/respawn")
        for oid in self.crash:
            self.w(f"set {oid}:gameOverScript backMenupanel=@ui/backMenu:Canvas relodPanel=@ui/reloadPanel:Canvas "
                   f"cash=@ui/pickupSound:cashSondController")
        self.w("")


# The car a player has on reaching each level (the game's LevelProgress table): engine power of the free jeep
# and the number of fuel-rate steps bought. Fuel cans are spaced by how far that car gets on a tank, closer in
# the early levels and further apart later.
PLACES = {1: (800, 0), 2: (800, 0), 3: (900, 0), 4: (900, 1), 5: (1000, 1), 6: (1000, 2), 7: (1100, 2),
          8: (1100, 3), 9: (1200, 3), 10: (1200, 4), 11: (1300, 4)}
WHEEL_RADIUS = 0.45


def tank_range(level):
    power, steps = PLACES[level]
    speed = power * 0.8 * math.pi / 180 * WHEEL_RADIUS * 0.9   # the autopilot's pace, a little under top speed
    seconds = 120 / (0.1 - 0.01 * steps) / 60
    return speed * seconds


def fuel_spacing(level):
    share = 0.5 + 0.3 * (level - 2) / 9
    return round(tank_range(level) * share)


def check(level):
    """Where the drawn line climbs more steeply than the car can drive (over 4 units), or falls steeper than
    it can hold: the level must be changed there."""
    bad, x = [], -4.0
    while x < level.spec['length']:
        rise = (level.road(x + 4) - level.road(x)) / 4
        if rise > MAX_CLIMB or rise < -MAX_FALL:
            bad.append((x, round(rise, 2)))
        x += 1.0
    return bad


def file_name(spec):
    return f"{spec['level'] + 4:02d}-level{spec['level']}.scene"


def table():
    print("| level | scene | name | length | the car of its place | fuel cans every | what it teaches |")
    print("| --- | --- | --- | --- | --- | --- | --- |")
    print("| 1 | 03 | Rolling Hills | 430 | jeep, 800 | (placed by hand) | drawing the road over gentle hills, two gaps and a step; fuel cans, coins, checkpoints and five bombs to miss |")
    for s in LEVELS:
        power, steps = PLACES[s['level']]
        fuel = f", fuel -{steps * 10} %" if steps else ""
        print(f"| {s['level']} | {s['level'] + 4:02d} | {s['name']} | {s['length']} | jeep, {power}{fuel} | "
              f"{fuel_spacing(s['level'])} | {s['teaches']} |")


def level1_ground():
    """Level 1's ground pieces, as tools/level1.py makes them (kept here so that one tool knows every level)."""
    def h(x):
        if x < 12:
            return 0.0
        t = x - 12
        return 2.2 * math.sin(t / 9.0) * min(1, t / 20) + 0.72 * math.sin(t / 4.3 + 1.0) * min(1, t / 40) + 0.012 * t
    for i, (a, b, lift) in enumerate([(-40, 58, 0.0), (66, 148, 0.0), (148, 262, 3.0), (270, 430, 3.0)]):
        p, x = [], a
        while x <= b + 1e-6:
            p.append((x, round(h(x) + lift, 2)))
            x += 2
        print(f"ground{i}: [{' '.join(f'{x:g},{y:g}' for x, y in p)}]")


def main(argv):
    if '--table' in argv:
        table()
        return
    if '--level1-ground' in argv:
        level1_ground()
        return
    wanted = {int(a) for a in argv if a.isdigit()}
    for spec in LEVELS:
        if wanted and spec['level'] not in wanted:
            continue
        level = Level(spec)
        text = level.build()
        for x, rise in check(level):
            print(f"level {spec['level']}: the line climbs {rise} per unit at x={x:g}")
        path = os.path.join(SCENES, file_name(spec))
        with open(path, 'w') as f:
            f.write(text)
        print(f"wrote {os.path.relpath(path, ROOT)}")


if __name__ == '__main__':
    main(sys.argv[1:])

# Generates content/scenes/03-level1.scene: the terrain, the far hills and the tree line of level 1.
# Run from the repository root: python3 tools/level1.py
import math, random
random.seed(7)
def fmt(pts): return ' '.join(f"{x:g},{y:g}" for x,y in pts)
def wrap(pts, per=8, indent='    '):
    out=[]; 
    for i in range(0,len(pts),per): out.append(fmt(pts[i:i+per]))
    return ('\n'+indent).join(out)

def h(x):
    if x < 12: return 0.0
    t = x - 12
    return 2.2*math.sin(t/9.0)*min(1,t/20) + 0.72*math.sin(t/4.3+1.0)*min(1,t/40) + 0.012*t
pieces=[(-40,58,0.0),(66,148,0.0),(148,262,3.0),(270,430,3.0)]
L=[]
L.append("""# Level 1: rolling hills with two gaps to bridge and a step to ramp. The player draws the road over them;
# the car is brought in from outside (the garage, the results, or made for a direct start) and put on the start
# pad on the flat at the left. Coins, fuel cans and bombs lie along the way; crash colliders wait in the gaps and
# on the step.
# Terrain, hills and trees are generated once by a tool script and then kept here as plain data.

object camera "Main Camera" pos=6,1.5,-10
  Camera OrthographicSize=8 BackgroundColor=#8ec9f0
  camaraFollow ofset=6,1.5,-10 smooth=0.125 layer=@camera:PostProcessLayer
  PostProcessLayer Enabled=false

# ---- Sky and far scenery (drawn behind, moving slower than the world) -----------------------------------
object sky "sky"
  SpriteRenderer Shape=Rectangle Size=80,40 Color=#5aa9e6 Color2=#cfe9f7 Parallax=1 SortingOrder=-100
object sun "sun" pos=9,7
  SpriteRenderer Shape=Circle Radius=1.6 Color=#fff3b0 Parallax=0.97 SortingOrder=-95
  SpriteRenderer Shape=Circle Radius=2.3 Color=#fff3b040 Parallax=0.97 SortingOrder=-96
""")
# far hills
far=[]; x=-60
while x<=560:
    far.append((x, round(3.5+2.2*math.sin(x/23.0)+1.3*math.sin(x/9.7+2),2))); x+=4
mid=[]; x=-60
while x<=500:
    mid.append((x, round(1.2+1.8*math.sin(x/15.0+1)+0.8*math.sin(x/6.1),2))); x+=3
L.append("object farHills \"far hills\" pos=0,-2\n  SpriteRenderer Shape=GroundStrip Depth=30 EdgeWidth=0.0 Color=#9cc3d9 Color2=#b8d6e6\n    Parallax=0.85 SortingOrder=-80 Points=["+wrap(far)+"]\n")
L.append("object midHills \"hills\" pos=0,-3\n  SpriteRenderer Shape=GroundStrip Depth=30 EdgeWidth=0.25 EdgeColor=#7fb36a Color=#6fa65c Color2=#8fbf78\n    Parallax=0.6 SortingOrder=-60 Points=["+wrap(mid)+"]\n")
# clouds on a rig that follows the car
L.append("""# Clouds ride on a virtual camera that follows the car, so the sky never runs out.
object carTracker "car tracker"
  camaraHelp
object backdrop "cloud rig" pos=0,0
  VirtualCamera Damping=0.02 Offset=0,0,0
object cineBrain "cinematic"
  cenamationController kk=@backdrop:VirtualCamera ll=@carTracker
""")
for i,(cx,cy,s) in enumerate([(-14,7.5,1.2),(-4,9,0.9),(7,8,1.4),(17,9.5,1.0),(26,7.2,1.1)]):
    L.append(f"object cloud{i} parent=backdrop pos={cx},{cy}\n"
             f"  SpriteRenderer Shape=Circle Radius={0.9*s:.2f} Color=#ffffffe0 SortingOrder=-70\n"
             f"  SpriteRenderer Shape=Circle Radius={0.7*s:.2f} Offset={1.0*s:.2f},-0.2 Color=#ffffffe0 SortingOrder=-70\n"
             f"  SpriteRenderer Shape=Circle Radius={0.6*s:.2f} Offset={-0.9*s:.2f},-0.25 Color=#ffffffe0 SortingOrder=-70\n")
# tree line: one background piece, repeating every 10 units so that laying the next copy 10 units on is seamless
L.append("""# The tree line is the endless background: when the car is 20 units past it, it lays a copy of itself 10 units
# on and goes. Its trees repeat every 10 units, so the copy lines up with the piece it replaces.
object treeline "tree line" pos=-10,-1.5
  backgroundCreator backGround=@treeline ofset=10
  backgroundContraller cam=@camera:Camera paralaxEffect=0.3
""")
# Two silhouettes, dark pines behind and rounder trees in front, each one polygon over the piece's whole span,
# so that a copy of the piece is two shapes, not dozens of objects.
pattern=[(0.0,5.2,'pine'),(2.4,3.6,'round'),(4.6,4.6,'pine'),(7.3,3.2,'round')]
trees=[(k*10+dx,ht,kind) for k in range(-3,7) for dx,ht,kind in pattern]
def pine_top(x):
    best=0.0
    for tx,ht,kind in trees:
        if kind!='pine': continue
        d=abs(x-tx)
        if d<1.1: best=max(best, ht*0.3+(ht-ht*0.3)*(1-d/1.1)) if d<1.1 else best
        if d<0.18: best=max(best, ht*0.3)
    return best
def round_top(x):
    best=0.0
    for tx,ht,kind in trees:
        if kind!='round': continue
        r=ht*0.33; cy=ht*0.72; d=abs(x-tx)
        if d<r: best=max(best, cy+math.sqrt(r*r-d*d))
        if d<0.15: best=max(best, cy)
    return best
def silhouette(top, x0=-31.5, x1=61.5, step=0.25, extra=()):
    xs=sorted(set([round(x0+i*step,3) for i in range(int((x1-x0)/step)+1)] + list(extra)))
    pts=[(x0,0.0)]
    last=None
    for x in xs:
        y=round(top(x),2)
        pts.append((x,y))
    pts.append((x1,0.0))
    # Drop points that lie on a straight run (flat gaps between trees).
    out=[pts[0]]
    for i in range(1,len(pts)-1):
        (ax,ay),(bx,by),(cx,cy)=out[-1],pts[i],pts[i+1]
        if abs((bx-ax)*(cy-ay)-(by-ay)*(cx-ax))<1e-6: continue
        out.append(pts[i])
    out.append(pts[-1])
    return out
peaks=[t[0] for t in trees if t[2]=='pine']
edges=[t[0]+e for t in trees if t[2]=='pine' for e in (-1.1,1.1)]
pines=silhouette(pine_top, extra=peaks+edges)
rounds=silhouette(round_top)
L.append("object pines parent=treeline\n  SpriteRenderer Shape=Polygon Color=#2f6b3d SortingOrder=-40 Points=["+wrap(pines)+"]\n")
L.append("object roundTrees parent=treeline\n  SpriteRenderer Shape=Polygon Color=#3f8a4a SortingOrder=-39 Points=["+wrap(rounds)+"]\n")
# ground
L.append("# ---- The ground: four pieces, with a gap after the first and the third, and a step up after the second ----\n")
for i,(a,b,lift) in enumerate(pieces):
    pts=[]; x=a
    while x<=b+1e-6:
        pts.append((x, round(h(x)+lift,2))); x+=2
    body=wrap(pts)
    L.append(f"object ground{i} \"ground\"\n  EdgeCollider2D Friction=0.9 Restitution=0 Points=[{body}]\n"
             f"  SpriteRenderer Shape=GroundStrip Depth=30 EdgeWidth=0.4 EdgeColor=#58b947 Color=#8a5a34 Color2=#4a2f1c\n"
             f"    SortingOrder=0 Points=[{body}]\n")
# The surface a careful road follows: the ground, straight across the gaps, never climbing faster than a
# drivable slope (about 20 degrees), a little above the ground. Pickups are placed relative to it.
def ground_at(x):
    for a,b,lift in pieces:
        if a<=x<=b: return h(x)+lift
    for (a0,b0,l0),(a1,b1,l1) in zip(pieces,pieces[1:]):
        if b0<x<a1:
            y0=h(b0)+l0; y1=h(a1)+l1
            return y0+(y1-y0)*(x-b0)/(a1-b0)
    return 0.0
def road_at(x):
    best=ground_at(x)
    d=0.5
    while d<=10:
        best=max(best, max(ground_at(x+d),ground_at(x-d))-d*0.36); d+=0.5
    return best+0.05
def pt(x,y): return f"{x:g},{y:.2f}"
L.append("""# ---- The start: the pad the car is put on, with the start countdown; the level's panels and switches -----
object startSign "start sign" pos=-3,0
  SpriteRenderer Shape=Rectangle Size=0.15,2.2 Offset=0,1.1 Color=#6b4a2f SortingOrder=5
  SpriteRenderer Shape=RoundedRectangle Size=1.8,0.7 Offset=0,2.2 Radius=0.12 Color=#f4f0e6 OutlineColor=#2a2a2a OutlineWidth=0.05 SortingOrder=6
  SpriteRenderer Shape=Rectangle Size=1.3,0.12 Offset=0,2.2 Color=#2e9e5b SortingOrder=7

include start.prefab as start pos=0,0

# ---- Checkpoints, numbered along the road, and the finish ---------------------------------------------
include checkpoint.prefab as cp1 pos=80,3.3
set cp1/point:gameSaverforcontinue myname=1
include checkpoint.prefab as cp2 pos=166,3.15
set cp2/point:gameSaverforcontinue myname=2
include checkpoint.prefab as cp3 pos=276,4.95
set cp3/point:gameSaverforcontinue myname=3
include checkpoint.prefab as cp4 pos=390,7.1
set cp4/point:gameSaverforcontinue myname=4
include end-marker.prefab as finish pos=424,11.5
object newRun "new run"
  startLevelController

# Before the pickups: the switches' coin holds the level's coin count.
include level-ui.prefab as ui
add ui/switches iNSTRACTIONhADDLER panel=@ui/instructions:Canvas anami=@ui/demo:Animator

# ---- Road drawing ---------------------------------------------------------------------------------------
include road-segment.prefab as road pos=-8,-20
object drawer "road drawer"
  contoller rodTextures=@road/segment camara=@camera:Camera distance=1.5

# Confetti from the start sign when the player taps GO: it waits out the countdown (game time stands still) and
# bursts as the car goes.
object confetti "confetti" pos=0,3 inactive
  ParticleSystem PlayOnAwake=true Duration=0.8 Burst=0 EmissionRate=70 Lifetime=1.4 StartSpeed=6 Spread=70
    Direction=80 Gravity=7 StartColor=#ffd23f EndColor=#ff4d5a00 StartSize=0.2 EndSize=0.08 MaxParticles=80
object celebration "celebration"
  particlecreatorForCoins particle=@confetti particlePosi=-3,2.6,0
  ClickRelay button=@ui/goButton:Button target=@celebration:particlecreatorForCoins method="endParticle"
""")
# Coins: lines along the road and arcs over the gaps and crests, 1.4 units above the road, where the car's cabin
# passes (one part each: the body below would count the coin again). Fuel cans about every 55 units, so that a tank (about 110 units at the starting car's
# speed) never runs dry for a player who takes them.
coins=[]
def line(x0,x1,step=1.2,up=1.4):
    x=x0
    while x<=x1+1e-6: coins.append((x, road_at(x)+up)); x+=step
def arc(x0,x1,n,rise,up=1.4):
    for i in range(n):
        t=i/(n-1); x=x0+(x1-x0)*t
        coins.append((x, road_at(x)+up+rise*math.sin(math.pi*t)))
line(5,11)
arc(26,38,7,0.8)
arc(57.5,66.5,7,1.2)
line(72,80)
arc(102,116,8,0.0)
line(139,147,1.3)
arc(176,190,7,0.9)
arc(212,226,8,0.0)
arc(261,271,7,1.4)
line(286,294)
arc(327,336,6,0.8)
line(384,398,1.4)
fuel=[48,104,160,214,276,330,388]
# Bombs float where a road drawn too high runs into them: over the crests, well above a careful road.
bombs=[(90,2.9),(200,2.8),(255,3.0),(310,3.0),(364,2.9)]
L.append("# ---- Coins, fuel cans and bombs ------------------------------------------------------------------------")
for i,(x,y) in enumerate(coins): L.append(f"include coin.prefab as coin{i} pos={pt(x,y)}")
for i,x in enumerate(fuel): L.append(f"include fuel.prefab as fuel{i} pos={pt(x,road_at(x)+0.8)}")
for i,(x,up) in enumerate(bombs): L.append(f"include bomb.prefab as bomb{i} pos={pt(x,road_at(x)+up)}")
# Crash colliders, all under one parent: spikes at the bottom of each gap with a rock face on its far side (a car
# that drops in lands on its wheels and then drives into the face), and the rock face of the step. Each face's
# top stays under a road that bridges the gap or ramps up the step in time.
def face(name, x, bottom, top):
    return (f"object {name} \"rock face\" parent=hazards pos={x:g},{(bottom+top)/2:.2f}\n"
            f"  BoxCollider2D Size=0.6,{top-bottom:.2f} Friction=0.6 Restitution=0\n"
            f"  SpriteRenderer Shape=RoundedRectangle Size=0.6,{top-bottom:.2f} Radius=0.08 Color=#6d5a4c Color2=#4a3a2f SortingOrder=1\n"
            f"  gameOverScript cashSound=$crash")
step_x=148
L.append(f"""
# ---- Crash colliders, all under one parent ---------------------------------------------------------------
object hazards "hazards"
include crash.prefab as pit0 parent=hazards pos=62,-9 scale=10,1
include crash.prefab as pit1 parent=hazards pos=266,-6 scale=10,1
{face("gapFace0", 66.3, -8.5, h(66)-0.35)}
{face("gapFace1", 270.3, -5.5, h(270)+3-0.35)}
{face("wall", step_x+0.3, h(step_x), h(step_x)+3-0.3)}

# ---- Wiring ----------------------------------------------------------------------------------------------
set start/pad:startenable startCountDown=@ui/countdown:Canvas countDown=@ui/countdownText:Text
set ui/goButton:Button Target=@ui/switches:iNSTRACTIONhADDLER Method="isStated"
set ui/switches:relodActive trees=@hazards
set ui/backMenu:gameOverBackPanel startpointBack=@start/respawn""")
for c in ['pit0/crash','pit1/crash','gapFace0','gapFace1','wall']:
    L.append(f"set {c}:gameOverScript backMenupanel=@ui/backMenu:Canvas relodPanel=@ui/reloadPanel:Canvas cash=@ui/pickupSound:cashSondController")
open('content/scenes/03-level1.scene','w').write('\n'.join(L)+'\n')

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
# the car (the free type-2 jeep) starts on the flat at the left.
# Terrain, hills and trees are generated once by a tool script and then kept here as plain data.

object camera "Main Camera" pos=5,1.5,-10
  Camera OrthographicSize=7 BackgroundColor=#8ec9f0
  camaraFollow ofset=5,1.5,-10 smooth=0.125 layer=@camera:PostProcessLayer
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
# pits
L.append("""# A crash collider lies at the bottom of each gap; all crash colliders sit under one parent.
object hazards "hazards"
object pit0 "spikes" parent=hazards pos=62,-9
  BoxCollider2D Size=10,1
  SpriteRenderer Shape=Rectangle Size=10,1 Color=#3b2a22 SortingOrder=1
  gameOverScript
object pit1 "spikes" parent=hazards pos=266,-6
  BoxCollider2D Size=10,1
  SpriteRenderer Shape=Rectangle Size=10,1 Color=#3b2a22 SortingOrder=1
  gameOverScript

# ---- The start ----------------------------------------------------------------------------------------
object startSign "start sign" pos=-3,0
  SpriteRenderer Shape=Rectangle Size=0.15,2.2 Offset=0,1.1 Color=#6b4a2f SortingOrder=5
  SpriteRenderer Shape=RoundedRectangle Size=1.8,0.7 Offset=0,2.2 Radius=0.12 Color=#f4f0e6 OutlineColor=#2a2a2a OutlineWidth=0.05 SortingOrder=6
  SpriteRenderer Shape=Rectangle Size=1.3,0.12 Offset=0,2.2 Color=#2e9e5b SortingOrder=7

include car2.prefab as car pos=0,0.05
set car/rig/car:engine vv=false

# ---- Road drawing ---------------------------------------------------------------------------------------
include road-segment.prefab as road pos=-8,-20
object drawer "road drawer"
  contoller rodTextures=@road/segment camara=@camera:Camera distance=1.5

# ---- Sound, coin count and the level's panels -----------------------------------------------------------
object pickupSound "pickup sound"
  AudioSource
  cashSondController sound=@pickupSound:AudioSource
object coinCounter "coin counter"
  coinPicker

include level-ui.prefab as ui
add ui/switches iNSTRACTIONhADDLER panel=@ui/instructions:Canvas
set ui/switches:relodActive trees=@hazards
set pit0:gameOverScript backMenupanel=@ui/backMenu:Canvas relodPanel=@ui/reloadPanel:Canvas cash=@pickupSound:cashSondController cashSound=$crash
set pit1:gameOverScript backMenupanel=@ui/backMenu:Canvas relodPanel=@ui/reloadPanel:Canvas cash=@pickupSound:cashSondController cashSound=$crash
""")
open('content/scenes/03-level1.scene','w').write('\n'.join(L))

"""Draws the people motifs (whole figures in the flat style of the other motifs) into
resources/RewardMotifs: python3 tools/art/figures.py. Each figure is a family (boy, girl, man ...)
in a pose (standing, walking, running, sitting, raising-hand, holding, cheering, thinking) with
a face (smiling, crying, surprised, sleeping)."""
import math, os

SKIN, SKIN_SHADE = '#ffc83d', '#f1a11e'
EYE, MOUTH, TEAR, CHEEK = '#533566', '#990839', '#00a6ed', '#ff8a5c'

# Family: head radius, where the head sits, shoulder and hip height, limb lengths, widths, colours and hair.
FAMILIES = {
    'boy':     dict(head=4.5, hy=6.0, sh=12.2, hip=19.6, arm=7.4, leg=10.6, w=7.6, limb=2.7, top='#00a6ed', bottom='#533566', skirt=False, hair='#6d4534', style='short'),
    'girl':    dict(head=4.5, hy=6.0, sh=12.2, hip=19.6, arm=7.4, leg=10.6, w=7.4, limb=2.6, top='#f70a8d', bottom='#f70a8d', skirt=True, hair='#d37034', style='pigtails'),
    'man':     dict(head=3.7, hy=4.6, sh=9.6, hip=18.2, arm=9.4, leg=12.4, w=8.2, limb=2.8, top='#00d26a', bottom='#1c5cd7', skirt=False, hair='#6d4534', style='short'),
    'woman':   dict(head=3.7, hy=4.6, sh=9.6, hip=18.2, arm=9.2, leg=12.4, w=7.8, limb=2.6, top='#ff6723', bottom='#533566', skirt=True, hair='#7d4533', style='long'),
    'grandpa': dict(head=3.7, hy=5.0, sh=10.0, hip=18.4, arm=9.0, leg=12.0, w=8.2, limb=2.8, top='#8d65c5', bottom='#636363', skirt=False, hair='#d3d3d3', style='bald'),
    'grandma': dict(head=3.7, hy=5.0, sh=10.0, hip=18.4, arm=9.0, leg=12.0, w=8.0, limb=2.6, top='#00a6ed', bottom='#8d65c5', skirt=True, hair='#d3d3d3', style='bun'),
    'baby':    dict(head=5.2, hy=14.0, sh=19.8, hip=25.4, arm=4.6, leg=5.4, w=7.0, limb=2.6, top='#ffb02e', bottom='#ffb02e', skirt=False, hair='#d37034', style='tuft'),
}
# Work clothes: the family that wears them, its colours and the hat.
TRADES = {
    'teacher':    ('woman', dict(top='#1c5cd7', bottom='#636363'), None),
    'cook':       ('man', dict(top='#f4f4f4', bottom='#636363'), 'toque'),
    'doctor':     ('woman', dict(top='#f4f4f4', bottom='#00a6ed'), None),
    'police':     ('man', dict(top='#1c5cd7', bottom='#26418a'), 'cap'),
    'firefighter':('man', dict(top='#f8312f', bottom='#533566'), 'helmet'),
    'farmer':     ('grandpa', dict(top='#00d26a', bottom='#1c5cd7'), 'straw'),
}

# Pose: angles of each limb in degrees, 0 hanging down, positive swinging to the right (the way the figure
# walks); a limb is upper and lower part. Side poses turn the face to the right.
POSES = {
    'standing':     dict(la=(-10, -6), ra=(10, 6), ll=(-3, -3), rl=(3, 3)),
    'walking':      dict(la=(28, 50), ra=(-26, -14), ll=(-22, -30), rl=(24, 10), side=True),
    'running':      dict(la=(60, 120), ra=(-50, 20), ll=(-40, -85), rl=(55, 5), side=True, lean=1.2),
    'sitting':      dict(la=(35, 70), ra=(25, 60), ll=(80, 0), rl=(88, 2), side=True, sit=True),
    'raising-hand': dict(la=(-10, -6), ra=(168, 176), ll=(-3, -3), rl=(3, 3)),
    'holding':      dict(la=(55, 95), ra=(40, 90), ll=(-3, -3), rl=(3, 3), side=True),
    'cheering':     dict(la=(-150, -165), ra=(150, 165), ll=(-10, -10), rl=(10, 10)),
    'thinking':     dict(la=(-10, -6), ra=(40, 150), ll=(-3, -3), rl=(3, 3)),
}
FACES = ['smiling', 'crying', 'surprised', 'sleeping']

def limb(x, y, angles, length, width, colour, end, end_r):
    """Two segments from (x, y); returns the svg and the end point."""
    out, px, py = [], x, y
    pts = [(x, y)]
    for a in angles:
        r = math.radians(a)
        px, py = px + math.sin(r) * length / 2, py + math.cos(r) * length / 2
        pts.append((px, py))
    d = 'M' + ' L'.join(f'{p[0]:.2f} {p[1]:.2f}' for p in pts)
    out.append(f'<path d="{d}" stroke="{colour}" stroke-width="{width:.2f}" stroke-linecap="round" stroke-linejoin="round"/>')
    if end:
        out.append(f'<circle cx="{px:.2f}" cy="{py:.2f}" r="{end_r:.2f}" fill="{end}"/>')
    return out, (px, py)

def hair(f, cx, cy, r, side):
    c, s = f['hair'], f['style']
    out = []
    if s == 'short':
        out.append(f'<path d="M{cx-r*1.02:.2f} {cy+r*0.15:.2f} A{r*1.02:.2f} {r*1.02:.2f} 0 0 1 {cx+r*1.02:.2f} {cy+r*0.15:.2f} Q{cx+r*0.4:.2f} {cy-r*0.45:.2f} {cx-r*0.3:.2f} {cy-r*0.35:.2f} Q{cx-r*0.8:.2f} {cy-r*0.3:.2f} {cx-r*1.02:.2f} {cy+r*0.15:.2f}Z" fill="{c}"/>')
    elif s == 'pigtails':
        for dx in (-1, 1):
            out.append(f'<circle cx="{cx+dx*r*1.05:.2f}" cy="{cy+r*0.25:.2f}" r="{r*0.42:.2f}" fill="{c}"/>')
        out.append(f'<path d="M{cx-r*1.05:.2f} {cy+r*0.3:.2f} A{r*1.05:.2f} {r*1.05:.2f} 0 0 1 {cx+r*1.05:.2f} {cy+r*0.3:.2f} Q{cx:.2f} {cy-r*0.55:.2f} {cx-r*1.05:.2f} {cy+r*0.3:.2f}Z" fill="{c}"/>')
    elif s == 'long':
        out.append(f'<path d="M{cx-r*1.1:.2f} {cy+r*1.5:.2f} L{cx-r*1.1:.2f} {cy:.2f} A{r*1.1:.2f} {r*1.1:.2f} 0 0 1 {cx+r*1.1:.2f} {cy:.2f} L{cx+r*1.1:.2f} {cy+r*1.5:.2f} Z" fill="{c}"/>')
    elif s == 'bald':
        for dx in (-1, 1):
            out.append(f'<ellipse cx="{cx+dx*r*0.92:.2f}" cy="{cy+r*0.05:.2f}" rx="{r*0.28:.2f}" ry="{r*0.45:.2f}" fill="{c}"/>')
    elif s == 'bun':
        out.append(f'<circle cx="{cx:.2f}" cy="{cy-r*1.05:.2f}" r="{r*0.5:.2f}" fill="{c}"/>')
        out.append(f'<path d="M{cx-r*1.05:.2f} {cy+r*0.2:.2f} A{r*1.05:.2f} {r*1.05:.2f} 0 0 1 {cx+r*1.05:.2f} {cy+r*0.2:.2f} Q{cx:.2f} {cy-r*0.5:.2f} {cx-r*1.05:.2f} {cy+r*0.2:.2f}Z" fill="{c}"/>')
    elif s == 'tuft':
        out.append(f'<path d="M{cx-r*0.2:.2f} {cy-r*0.95:.2f} Q{cx+r*0.1:.2f} {cy-r*1.5:.2f} {cx+r*0.5:.2f} {cy-r*1.2:.2f}" stroke="{c}" stroke-width="{r*0.22:.2f}" stroke-linecap="round"/>')
    return out

def hat(kind, cx, cy, r):
    if kind == 'toque':
        return [f'<path d="M{cx-r*0.8:.2f} {cy-r*0.55:.2f} L{cx-r*0.9:.2f} {cy-r*1.5:.2f} A{r*0.55:.2f} {r*0.55:.2f} 0 0 1 {cx:.2f} {cy-r*1.9:.2f} A{r*0.55:.2f} {r*0.55:.2f} 0 0 1 {cx+r*0.9:.2f} {cy-r*1.5:.2f} L{cx+r*0.8:.2f} {cy-r*0.55:.2f} Z" fill="#f4f4f4"/>']
    if kind == 'cap':
        return [f'<path d="M{cx-r*1.0:.2f} {cy-r*0.3:.2f} A{r:.2f} {r*0.9:.2f} 0 0 1 {cx+r*1.0:.2f} {cy-r*0.3:.2f} Z" fill="#26418a"/>',
                f'<rect x="{cx-r*0.2:.2f}" y="{cy-r*0.42:.2f}" width="{r*1.5:.2f}" height="{r*0.28:.2f}" rx="{r*0.12:.2f}" fill="#1b2a5a"/>',
                f'<circle cx="{cx:.2f}" cy="{cy-r*0.75:.2f}" r="{r*0.18:.2f}" fill="#ffb02e"/>']
    if kind == 'helmet':
        return [f'<path d="M{cx-r*1.2:.2f} {cy-r*0.2:.2f} A{r*1.1:.2f} {r*1.1:.2f} 0 0 1 {cx+r*1.2:.2f} {cy-r*0.2:.2f} Z" fill="#ffb02e"/>',
                f'<rect x="{cx-r*1.35:.2f}" y="{cy-r*0.32:.2f}" width="{r*2.7:.2f}" height="{r*0.3:.2f}" rx="{r*0.15:.2f}" fill="#f9a825"/>']
    if kind == 'straw':
        return [f'<ellipse cx="{cx:.2f}" cy="{cy-r*0.45:.2f}" rx="{r*1.6:.2f}" ry="{r*0.32:.2f}" fill="#e6b85c"/>',
                f'<path d="M{cx-r*0.75:.2f} {cy-r*0.5:.2f} Q{cx:.2f} {cy-r*1.7:.2f} {cx+r*0.75:.2f} {cy-r*0.5:.2f} Z" fill="#f2cf7a"/>',
                f'<rect x="{cx-r*0.78:.2f}" y="{cy-r*0.72:.2f}" width="{r*1.56:.2f}" height="{r*0.2:.2f}" fill="#f8312f"/>']
    return []

def face(cx, cy, r, expression, side):
    out = []
    fx = cx + (r * 0.25 if side else 0)
    ey, dx = cy + r * 0.05, r * 0.38
    for s in (-1, 1):
        ex = fx + s * dx
        if expression == 'sleeping':
            out.append(f'<path d="M{ex-r*0.16:.2f} {ey:.2f} Q{ex:.2f} {ey+r*0.14:.2f} {ex+r*0.16:.2f} {ey:.2f}" stroke="{EYE}" stroke-width="{r*0.09:.2f}" stroke-linecap="round"/>')
        else:
            out.append(f'<ellipse cx="{ex:.2f}" cy="{ey:.2f}" rx="{r*0.11:.2f}" ry="{r*0.15:.2f}" fill="{EYE}"/>')
        out.append(f'<circle cx="{fx+s*r*0.6:.2f}" cy="{cy+r*0.38:.2f}" r="{r*0.14:.2f}" fill="{CHEEK}" opacity="0.55"/>')
    my = cy + r * 0.5
    if expression == 'smiling':
        out.append(f'<path d="M{fx-r*0.24:.2f} {my:.2f} Q{fx:.2f} {my+r*0.28:.2f} {fx+r*0.24:.2f} {my:.2f}" stroke="{MOUTH}" stroke-width="{r*0.1:.2f}" stroke-linecap="round"/>')
    elif expression == 'crying':
        out.append(f'<path d="M{fx-r*0.22:.2f} {my+r*0.12:.2f} Q{fx:.2f} {my-r*0.12:.2f} {fx+r*0.22:.2f} {my+r*0.12:.2f}" stroke="{MOUTH}" stroke-width="{r*0.1:.2f}" stroke-linecap="round"/>')
        for s in (-1, 1):
            tx = fx + s * dx
            out.append(f'<path d="M{tx:.2f} {ey+r*0.2:.2f} q{-r*0.14:.2f} {r*0.3:.2f} 0 {r*0.42:.2f} q{r*0.14:.2f} {-r*0.12:.2f} 0 {-r*0.42:.2f}Z" fill="{TEAR}"/>')
    elif expression == 'surprised':
        out.append(f'<ellipse cx="{fx:.2f}" cy="{my+r*0.05:.2f}" rx="{r*0.12:.2f}" ry="{r*0.16:.2f}" fill="{MOUTH}"/>')
    elif expression == 'sleeping':
        out.append(f'<path d="M{fx-r*0.12:.2f} {my+r*0.04:.2f} L{fx+r*0.12:.2f} {my+r*0.04:.2f}" stroke="{MOUTH}" stroke-width="{r*0.09:.2f}" stroke-linecap="round"/>')
    return out

def figure(f, pose, expression='smiling', hat_kind=None):
    p = POSES[pose]
    side, sit = p.get('side', False), p.get('sit', False)
    r, hy, sh, hip, w = f['head'], f['hy'], f['sh'], f['hip'], f['w']
    drop = 0.0
    if sit:  # thighs forward: the body comes down by the thigh's height
        drop = f['leg'] * 0.5 - f['limb'] * 0.2
    hy, sh, hip = hy + drop, sh + drop, hip + drop
    cx = 16 - (1.2 if sit else 0)
    lean = p.get('lean', 0)
    body = []
    # The far arm and leg first, then the body, then the near ones.
    legw, armw = f['limb'] * 1.15, f['limb'] * 0.9
    legs = []
    for key, x in (('ll', cx - w * 0.22), ('rl', cx + w * 0.22)):
        s, end = limb(x, hip, p[key], f['leg'], legw, f['bottom'] if not f['skirt'] else SKIN, None, 0)
        shoe = f'<ellipse cx="{end[0] + (0.5 if side else 0):.2f}" cy="{end[1]:.2f}" rx="{legw*0.62:.2f}" ry="{legw*0.42:.2f}" fill="#533566"/>'
        legs.append(s + [shoe])
    arms = []
    for key, x in (('la', cx - w / 2 + armw * 0.3 + lean), ('ra', cx + w / 2 - armw * 0.3 + lean)):
        s, _ = limb(x, sh + armw * 0.4, p[key], f['arm'], armw, f['top'], SKIN, armw * 0.62)
        arms.append(s)
    if sit:
        # A low stool under the seat, so a sitting figure never sits on air.
        sx, top_y = cx + 0.8, hip + 0.9
        foot_y = hip + f['leg'] * 0.55 + f['limb'] * 0.5
        body.append(f'<rect x="{sx - w*0.55:.2f}" y="{top_y:.2f}" width="{w*1.1:.2f}" height="1.4" rx="0.6" fill="#b5651d"/>')
        for dx in (-w*0.42, w*0.3):
            body.append(f'<rect x="{sx + dx:.2f}" y="{top_y + 1.2:.2f}" width="1.1" height="{foot_y - top_y - 1.2:.2f}" fill="#8a4b14"/>')
    if side:
        body += legs[0] + arms[0]
    else:
        body += legs[0] + legs[1]
    # Torso: a rounded shirt; a skirt flares over the hips.
    top = f'<rect x="{cx - w/2 + lean:.2f}" y="{sh:.2f}" width="{w:.2f}" height="{hip - sh + 0.6:.2f}" rx="{w*0.32:.2f}" fill="{f["top"]}"/>'
    body.append(top)
    if f['skirt']:
        sk = f'<path d="M{cx - w*0.48 + lean:.2f} {hip - 2.2:.2f} L{cx + w*0.48 + lean:.2f} {hip - 2.2:.2f} L{cx + w*0.66:.2f} {hip + 2.6:.2f} Q{cx:.2f} {hip + 3.3:.2f} {cx - w*0.66:.2f} {hip + 2.6:.2f} Z" fill="{f["bottom"]}"/>'
        if sit:
            sk = f'<path d="M{cx - w*0.48:.2f} {hip - 2.2:.2f} L{cx + w*0.48:.2f} {hip - 2.2:.2f} L{cx + w*0.5 + 4.0:.2f} {hip + 1.2:.2f} L{cx - w*0.5:.2f} {hip + 1.6:.2f} Z" fill="{f["bottom"]}"/>'
        body.append(sk)
    else:
        body.append(f'<rect x="{cx - w*0.46 + lean:.2f}" y="{hip - 2.0:.2f}" width="{w*0.92:.2f}" height="3.0" rx="1.2" fill="{f["bottom"]}"/>')
    if side:
        body += legs[1]
    # Neck and head.
    hx = cx + lean * 1.3
    body.append(f'<rect x="{hx - 0.9:.2f}" y="{hy + r*0.7:.2f}" width="1.8" height="{sh - hy - r*0.6:.2f}" fill="{SKIN_SHADE}"/>')
    if f['style'] == 'long':
        body += hair(f, hx, hy, r, side)[:1]
    body.append(f'<circle cx="{hx:.2f}" cy="{hy:.2f}" r="{r:.2f}" fill="{SKIN}"/>')
    if f['style'] != 'long':
        body += hair(f, hx, hy, r, side)
    else:
        body.append(f'<path d="M{hx - r*1.02:.2f} {hy + r*0.1:.2f} A{r*1.02:.2f} {r*1.02:.2f} 0 0 1 {hx + r*1.02:.2f} {hy + r*0.1:.2f} Q{hx + r*0.2:.2f} {hy - r*0.6:.2f} {hx - r*1.02:.2f} {hy + r*0.1:.2f}Z" fill="{f["hair"]}"/>')
    if hat_kind:
        body += hat(hat_kind, hx, hy, r)
    body += face(hx, hy, r, expression, side)
    if side:
        body += arms[1]
    else:
        body += arms[0] + arms[1]
    # Bring the lowest point to the bottom of the box.
    return body

def svg(parts, shift):
    inner = '\n'.join(parts)
    return f'<svg xmlns="http://www.w3.org/2000/svg" fill="none" viewBox="0 0 32 32"><g transform="translate(0 {shift:.2f})">{inner}</g></svg>\n'

def write(folder, name, parts, f, pose):
    # Feet end near y = 31: standing families are built to it; a sitting one ends at its feet.
    p = POSES[pose]
    foot = f['hip'] + (f['leg'] * 0.5 - f['limb'] * 0.2 if p.get('sit') else 0) + f['leg'] * (0.55 if p.get('sit') else 1) + f['limb'] * 0.5
    if pose == 'running': foot = f['hip'] + f['leg'] * 0.9 + f['limb'] * 0.5
    with open(os.path.join(folder, name + '.svg'), 'w') as out:
        out.write(svg(parts, 31 - foot))

def main():
    folder = os.path.join(os.path.dirname(__file__), '..', '..', 'resources', 'RewardMotifs')
    for fam, f in FAMILIES.items():
        poses = ['sitting'] if fam == 'baby' else list(POSES)
        for pose in poses:
            write(folder, f'{fam}-{pose}', figure(f, pose), f, pose)
        if fam in ('boy', 'girl', 'man', 'woman', 'baby'):
            for e in FACES[1:]:
                pose = 'sitting' if fam == 'baby' or e == 'sleeping' else 'standing'
                write(folder, f'{fam}-{e}', figure(f, pose, e), f, pose)
    for trade, (fam, colours, hat_kind) in TRADES.items():
        f = dict(FAMILIES[fam], **colours)
        for pose in ('standing', 'walking', 'holding', 'raising-hand'):
            write(folder, f'{trade}-{pose}', figure(f, pose, hat_kind=hat_kind), f, pose)

main()

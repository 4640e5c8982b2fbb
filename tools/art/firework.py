"""Draws the firework burst motif (open sky, no box behind it) into resources/RewardMotifs."""
import math, os

COLOURS = ['#ffb02e', '#f70a8d', '#00d26a', '#00a6ed', '#ff6723', '#fcd53f']

def main():
    parts = []
    for i in range(16):
        a = math.tau * i / 16
        c = COLOURS[i % len(COLOURS)]
        r0, r1 = 4.0, 13.5 - (i % 2) * 2.5
        x0, y0, x1, y1 = 16 + math.cos(a) * r0, 16 + math.sin(a) * r0, 16 + math.cos(a) * r1, 16 + math.sin(a) * r1
        parts.append(f'<path d="M{x0:.2f} {y0:.2f} L{x1:.2f} {y1:.2f}" stroke="{c}" stroke-width="1.4" stroke-linecap="round"/>')
        parts.append(f'<circle cx="{16 + math.cos(a) * (r1 + 1.3):.2f}" cy="{16 + math.sin(a) * (r1 + 1.3):.2f}" r="0.9" fill="{c}"/>')
    parts.append('<circle cx="16" cy="16" r="2.2" fill="#fff4c4"/>')
    folder = os.path.join(os.path.dirname(__file__), '..', '..', 'resources', 'RewardMotifs')
    with open(os.path.join(folder, 'firework-burst.svg'), 'w') as out:
        out.write('<svg xmlns="http://www.w3.org/2000/svg" fill="none" viewBox="0 0 32 32">' + ''.join(parts) + '</svg>\n')

main()

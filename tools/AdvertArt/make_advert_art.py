#!/usr/bin/env python3
"""Draws the pictures of the desktop host's house adverts and banners (assets/Adverts, assets/Banner/img).
Run from the repository root with a Python that has Pillow: python3 tools/AdvertArt/make_advert_art.py"""
import math, os, random
from PIL import Image, ImageDraw, ImageFilter, ImageFont

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets")
FONT = os.path.join(ROOT, "Fonts", "DejaVuSans.ttf")
CJK = os.path.join(ROOT, "Fonts", "DroidSansFallbackFull.ttf")
rnd = random.Random(11)

def lerp(a, b, t): return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(len(a)))

def gradient(img, box, top, bottom):
    d = ImageDraw.Draw(img); x0, y0, x1, y1 = box
    for y in range(y0, y1): d.line([(x0, y), (x1, y)], fill=lerp(top, bottom, (y - y0) / max(1, y1 - y0 - 1)))

def waves(d, w, y0, y1, colour):
    for y in range(y0, y1, 14):
        for x in range(-20, w, 46):
            o = (y * 7) % 46
            d.arc([x + o, y, x + o + 30, y + 10], 200, 340, fill=colour, width=2)

def palm(d, x, y, s):
    for i in range(12):
        t = i / 11
        d.ellipse([x + 10 * s * t * t - 4 * s, y - 60 * s * t - 4 * s, x + 10 * s * t * t + 4 * s, y - 60 * s * t + 4 * s], fill=(120, 82, 48))
    tx, ty = x + 10 * s, y - 60 * s
    for a in (-160, -120, -60, -20, 10, 200):
        r = math.radians(a)
        pts = [(tx, ty)]
        for k in range(1, 8):
            u = k / 7
            pts.append((tx + math.cos(r) * 38 * s * u, ty + math.sin(r) * 38 * s * u + 14 * s * u * u))
        d.line(pts, fill=(46, 139, 74), width=int(7 * s))

def island(img, kind, w, h, horizon=None):
    horizon = horizon or int(h * 0.55)
    d = ImageDraw.Draw(img)
    if kind == "cove":
        gradient(img, (0, 0, w, horizon), (120, 190, 240), (210, 235, 250))
        gradient(img, (0, horizon, w, h), (40, 150, 190), (20, 90, 140))
        d.ellipse([w * 0.72, h * 0.08, w * 0.72 + h * 0.2, h * 0.28], fill=(255, 224, 120))
        d.ellipse([w * 0.18, horizon - h * 0.12, w * 0.82, horizon + h * 0.16], fill=(236, 214, 160))
        d.ellipse([w * 0.3, horizon - h * 0.26, w * 0.66, horizon + h * 0.05], fill=(70, 160, 90))
        palm(d, w * 0.62, horizon + h * 0.02, h / 300)
        palm(d, w * 0.3, horizon + h * 0.04, h / 360)
        waves(d, w, horizon + int(h * 0.2), h, (180, 225, 240))
    elif kind == "reef":
        gradient(img, (0, 0, w, horizon), (60, 40, 70), (240, 130, 80))
        gradient(img, (0, horizon, w, h), (60, 70, 110), (25, 30, 60))
        cx = w * 0.5
        d.polygon([(cx - h * 0.5, horizon + 4), (cx - h * 0.1, horizon - h * 0.36), (cx + h * 0.1, horizon - h * 0.36), (cx + h * 0.5, horizon + 4)], fill=(70, 50, 50))
        d.polygon([(cx - h * 0.1, horizon - h * 0.36), (cx + h * 0.1, horizon - h * 0.36), (cx + h * 0.04, horizon - h * 0.24), (cx - h * 0.05, horizon - h * 0.27)], fill=(255, 110, 40))
        glow = Image.new("RGBA", img.size, (0, 0, 0, 0)); g = ImageDraw.Draw(glow)
        g.ellipse([cx - h * 0.2, horizon - h * 0.5, cx + h * 0.2, horizon - h * 0.22], fill=(255, 140, 60, 120))
        img.alpha_composite(glow.filter(ImageFilter.GaussianBlur(h * 0.05))) if img.mode == "RGBA" else None
        d = ImageDraw.Draw(img)
        for i in range(7):
            x = rnd.uniform(0.1, 0.9) * w
            d.ellipse([x - 14, horizon + h * 0.06 + i * 6, x + 14, horizon + h * 0.09 + i * 6], fill=(230, 90, 80))
        waves(d, w, horizon + int(h * 0.18), h, (120, 130, 170))
    elif kind == "fog":
        gradient(img, (0, 0, w, horizon), (170, 180, 190), (215, 220, 225))
        gradient(img, (0, horizon, w, h), (110, 130, 140), (70, 90, 100))
        d.polygon([(w * 0.2, horizon), (w * 0.4, horizon - h * 0.3), (w * 0.55, horizon - h * 0.18), (w * 0.7, horizon - h * 0.34), (w * 0.86, horizon)], fill=(80, 100, 95))
        mist = Image.new("RGBA", img.size, (0, 0, 0, 0)); m = ImageDraw.Draw(mist)
        for i in range(9):
            y = horizon - h * 0.3 + i * h * 0.07
            m.ellipse([rnd.uniform(-0.2, 0.6) * w, y, rnd.uniform(0.6, 1.3) * w, y + h * 0.08], fill=(235, 238, 240, 110))
        img.alpha_composite(mist.filter(ImageFilter.GaussianBlur(h * 0.03)))
    elif kind == "night":
        gradient(img, (0, 0, w, h), (12, 18, 40), (30, 40, 70))
        d = ImageDraw.Draw(img)
        for _ in range(90):
            x, y = rnd.uniform(0, w), rnd.uniform(0, h * 0.6); r = rnd.choice([1, 1, 1, 2])
            d.ellipse([x - r, y - r, x + r, y + r], fill=(240, 240, 220))
        d.ellipse([w * 0.1, h * 0.1, w * 0.1 + h * 0.16, h * 0.26], fill=(240, 236, 210))
        d.rectangle([0, h * 0.72, w, h], fill=(40, 36, 30))
        fire = Image.new("RGBA", img.size, (0, 0, 0, 0)); f = ImageDraw.Draw(fire)
        cx, cy = w * 0.5, h * 0.76
        f.ellipse([cx - h * 0.45, cy - h * 0.35, cx + h * 0.45, cy + h * 0.2], fill=(255, 150, 60, 90))
        img.alpha_composite(fire.filter(ImageFilter.GaussianBlur(h * 0.08)))
        d = ImageDraw.Draw(img)
        for a in (-30, 30):
            d.line([(cx - h * 0.14, cy + h * 0.06 + a * 0.001 * h), (cx + h * 0.14, cy + h * 0.02)], fill=(110, 70, 40), width=int(h * 0.04))
        d.polygon([(cx - h * 0.09, cy + h * 0.03), (cx, cy - h * 0.22), (cx + h * 0.09, cy + h * 0.03)], fill=(255, 170, 50))
        d.polygon([(cx - h * 0.045, cy + h * 0.03), (cx, cy - h * 0.11), (cx + h * 0.045, cy + h * 0.03)], fill=(255, 240, 150))
        d.ellipse([w * 0.72, h * 0.52, w * 0.82, h * 0.74], fill=(20, 20, 25))  # a figure by the fire
        d.ellipse([w * 0.745, h * 0.44, w * 0.795, h * 0.53], fill=(20, 20, 25))
    return img

def axe(size, bg):
    img = Image.new("RGBA", (size, size), bg); d = ImageDraw.Draw(img)
    s = size / 256
    d.ellipse([20 * s, 20 * s, 236 * s, 236 * s], fill=(255, 255, 255, 40))
    d.line([(70 * s, 200 * s), (180 * s, 70 * s)], fill=(140, 96, 56), width=int(20 * s))
    d.polygon([(150 * s, 50 * s), (215 * s, 60 * s), (205 * s, 130 * s), (165 * s, 105 * s)], fill=(150, 155, 160))
    d.line([(215 * s, 60 * s), (205 * s, 130 * s)], fill=(220, 225, 230), width=int(6 * s))
    d.line([(160 * s, 80 * s), (185 * s, 95 * s)], fill=(200, 170, 110), width=int(8 * s))
    return img

def gift(size):
    img = Image.new("RGBA", (size, size), (0, 0, 0, 0)); d = ImageDraw.Draw(img); s = size / 128
    d.rounded_rectangle([4 * s, 4 * s, 124 * s, 124 * s], 22 * s, fill=(255, 208, 102))
    d.rectangle([28 * s, 56 * s, 100 * s, 108 * s], fill=(214, 64, 64))
    d.rectangle([22 * s, 42 * s, 106 * s, 60 * s], fill=(232, 84, 84))
    d.rectangle([58 * s, 42 * s, 70 * s, 108 * s], fill=(255, 236, 150))
    d.ellipse([40 * s, 22 * s, 64 * s, 44 * s], outline=(255, 236, 150), width=int(6 * s))
    d.ellipse([64 * s, 22 * s, 88 * s, 44 * s], outline=(255, 236, 150), width=int(6 * s))
    return img

def rounded_icon(img, size):
    img = img.resize((size, size), Image.LANCZOS)
    mask = Image.new("L", (size, size), 0); ImageDraw.Draw(mask).rounded_rectangle([0, 0, size - 1, size - 1], size // 6, fill=255)
    out = Image.new("RGBA", (size, size), (0, 0, 0, 0)); out.paste(img, (0, 0), mask); return out

def banner(kind, title, sub, w=640, h=100, font=FONT, get="Get"):
    img = Image.new("RGBA", (w, h)); gradient(img, (0, 0, w, h), (250, 246, 236), (236, 228, 210))
    pic = island(Image.new("RGBA", (150, 100)), kind, 150, 100)
    img.paste(pic, (0, 0))
    d = ImageDraw.Draw(img)
    d.text((170, 20), title, font=ImageFont.truetype(font, 26), fill=(29, 38, 51))
    d.text((170, 58), sub, font=ImageFont.truetype(font, 16), fill=(107, 116, 130))
    d.rounded_rectangle([w - 130, 30, w - 16, 70], 20, fill=(232, 120, 42))
    d.text((w - 73, 50), get, font=ImageFont.truetype(font, 20), fill="white", anchor="mm")
    return img

def save(img, *path):
    full = os.path.join(ROOT, *path); os.makedirs(os.path.dirname(full), exist_ok=True)
    img.convert("RGBA").save(full, optimize=True)

save(island(Image.new("RGBA", (600, 300)), "reef", 600, 300), "Adverts", "EmberReef.png")
save(island(Image.new("RGBA", (600, 300)), "night", 600, 300), "Adverts", "FirstNight.png")
save(axe(256, (70, 110, 80, 255)), "Adverts", "StoneAxe.png")
for kind, name in (("cove", "Cove"), ("reef", "Reef"), ("fog", "Fog")):
    save(island(Image.new("RGBA", (192, 180)), kind, 192, 180), "Adverts", f"Islands{name}.png")
save(rounded_icon(island(Image.new("RGBA", (256, 256)), "fog", 256, 256), 128), "Adverts", "FogIsleIcon.png")
save(gift(128), "Adverts", "GiftIcon.png")
save(banner("cove", "Tide Pools", "A calm puzzle game from our crew"), "Banner", "img", "1.png")
save(banner("reef", "Reef Keeper", "Grow a coral reef, one polyp at a time"), "Banner", "img", "2.png")
save(banner("fog", "Lighthouse Nights", "Keep the lamp lit through the storm"), "Banner", "img", "3.png")
ru = banner("cove", "Driftwood", "", 640, 100); d = ImageDraw.Draw(ru)
d.text((170, 58), "Выживание на острове", font=ImageFont.truetype(FONT, 16), fill=(107, 116, 130))
save(ru, "Banner", "img", "ru.png")

# The menu's backdrop the desktop host sends as its customised image 3: sea under a dusk sky, far islands at the
# sides (clear of the buttons in the middle) and the beach along the bottom.
W, H = 1280, 720
bg = Image.new("RGBA", (W, H)); horizon = 210
gradient(bg, (0, 0, W, horizon), (22, 52, 82), (60, 110, 140))
d = ImageDraw.Draw(bg)
for x0, w0, h0, c in ((60, 300, 70, (34, 74, 86)), (210, 220, 48, (40, 86, 96)), (900, 330, 80, (34, 74, 86)), (1080, 200, 52, (40, 86, 96))):
    d.ellipse([x0, horizon - h0, x0 + w0, horizon + h0], fill=c)
gradient(bg, (0, horizon, W, H - 150), (44, 112, 142), (29, 95, 122))
d = ImageDraw.Draw(bg)
for y in range(horizon + 30, H - 150, 26):
    for x in range(-20, W, 90):
        o = (y * 13) % 90
        d.arc([x + o, y, x + o + 40, y + 10], 200, 340, fill=(70, 140, 168), width=2)
d.rectangle([0, H - 150, W, H], fill=(233, 211, 161))
for x in range(0, W, 8):
    y = H - 150 + 6 * math.sin(x / 40)
    d.ellipse([x - 6, y - 6, x + 6, y + 6], fill=(240, 244, 240))
for _ in range(40):
    x, y = rnd.uniform(0, W), rnd.uniform(H - 130, H - 10)
    d.ellipse([x - 3, y - 2, x + 3, y + 2], fill=(210, 188, 140))
save(bg, "Adverts", "MenuBackdrop.png")

# The banners in Chinese, shown in place of N.png under the Chinese display language (drawn last, so the
# pictures above keep their random details).
for n, kind, title, sub in ((1, "cove", "潮池", "我们团队出品的休闲解谜游戏"),
                            (2, "reef", "珊瑚礁守护者", "一点一点培育属于你的珊瑚礁"),
                            (3, "fog", "灯塔之夜", "风暴之夜，守住灯塔的光")):
    save(banner(kind, title, sub, font=CJK, get="获取"), "Banner", "img", f"{n}.zh.png")

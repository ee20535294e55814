"""Writes the JPEG reader's test pictures and, beside each, the pixels Pillow decodes from it (RGBA, top-down).

Small odd sizes so that blocks and coding units are cut at the edges; a smooth gradient with a few hard edges
so that the comparison sees both. Run with Debian's python3-pil and libjpeg-turbo-progs: /usr/bin/python3 make_fixtures.py
"""
import io
import subprocess
from PIL import Image

W, H = 37, 21


def picture(mode):
    im = Image.new("RGB", (W, H))
    px = im.load()
    for y in range(H):
        for x in range(W):
            r = x * 255 // (W - 1)
            g = y * 255 // (H - 1)
            b = 200 if (x // 9 + y // 7) % 2 else 40
            px[x, y] = (r, g, b)
    return im.convert(mode)


def write(name, im, **options):
    buf = io.BytesIO()
    im.save(buf, "JPEG", **options)
    data = buf.getvalue()
    with open(name + ".jpg", "wb") as f:
        f.write(data)
    back = Image.open(io.BytesIO(data)).convert("RGBA")
    with open(name + ".rgba", "wb") as f:
        f.write(back.tobytes())


write("grey", picture("L"), quality=90)
write("ycc444", picture("RGB"), quality=90, subsampling=0)
write("ycc422", picture("RGB"), quality=90, subsampling=1)
write("ycc420", picture("RGB"), quality=90, subsampling=2)
write("ycc420_q50", picture("RGB"), quality=50, subsampling=2)


def write_restarts(name, im, *args):
    # Pillow writes no restart markers: libjpeg's cjpeg (libjpeg-turbo-progs) does.
    src = io.BytesIO()
    im.save(src, "PPM")
    data = subprocess.run(["cjpeg", *args], input=src.getvalue(), capture_output=True, check=True).stdout
    with open(name + ".jpg", "wb") as f:
        f.write(data)
    back = Image.open(io.BytesIO(data)).convert("RGBA")
    with open(name + ".rgba", "wb") as f:
        f.write(back.tobytes())


write_restarts("ycc420_restart", picture("RGB"), "-quality", "85", "-sample", "2x2", "-restart", "1B")
write_restarts("ycc422_restart_rows", picture("RGB"), "-quality", "85", "-sample", "2x1", "-restart", "1")
write_restarts("grey_restart", picture("L"), "-quality", "85", "-grayscale", "-restart", "2B")
# A progressive file, which the reader refuses with its reason.
buf = io.BytesIO()
picture("RGB").save(buf, "JPEG", progressive=True)
open("progressive.jpg", "wb").write(buf.getvalue())

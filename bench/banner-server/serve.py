#!/usr/bin/env python3
"""Serves a hostile game list for the "More games" banner on a loopback port, to measure the
program's memory at the menu: GAMES entries, each with its own archive address; every archive
holds four large pictures that compress well (about 0.5 MB on the wire, 63 MB unpacked), or
four of the size given with --picture (512x128 is a real banner's).

    bench/banner-server/serve.py [--games 100] [--port 8765] [--picture 2048x1920]
    TARNWICK_GAME_LIST_URL=http://127.0.0.1:8765/gameList.xml dotnet run ... -- --online --scene MainMenu
"""
import argparse, http.server, io, json, struct, zipfile, random

def picture(w, h, seed):
    rnd = random.Random(seed)
    row = bytearray()
    for x in range(w):
        v = (x * 255) // w
        row += bytes((v, 255 - v, 96, 255))
    rows = []
    for y in range(h):
        r = bytearray(row)
        # A little noise, so the archive is not all one repeated row.
        for _ in range(4):
            i = rnd.randrange(0, w) * 4
            r[i] = rnd.randrange(256)
        rows.append(bytes(r))
    return b"TWIM" + struct.pack("<ii", w, h) + b"".join(rows)

def archive(w, h):
    names = [f"big-{i}.image" for i in range(4)]
    buf = io.BytesIO()
    with zipfile.ZipFile(buf, "w", zipfile.ZIP_DEFLATED, compresslevel=6) as z:
        asset = {"type": "BanerStructure", "data": {"Identifier": "x", "platform": "Android", "sprites": names}}
        z.writestr("baner.asset", json.dumps(asset))
        for i, n in enumerate(names):
            z.writestr(n, picture(w, h, i))
    return buf.getvalue()

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--games", type=int, default=100)
    ap.add_argument("--port", type=int, default=8765)
    ap.add_argument("--picture", default="2048x1920", help="size of each of the four pictures, WxH")
    a = ap.parse_args()
    w, h = (int(v) for v in a.picture.split("x"))
    body = archive(w, h)
    base = f"http://127.0.0.1:{a.port}"
    games = "".join(f'<Game id="com.example.game{i}" name="baner" version="1">{base}/a/{i}.zip</Game>' for i in range(a.games))
    listing = f"<games>{games}</games>".encode()
    print(f"serving {a.games} games, archives of {len(body)} bytes, on {base}/gameList.xml", flush=True)

    class Handler(http.server.BaseHTTPRequestHandler):
        def do_GET(self):
            data = listing if self.path == "/gameList.xml" else body if self.path.startswith("/a/") else None
            if data is None:
                self.send_error(404)
                return
            self.send_response(200)
            self.send_header("Content-Length", str(len(data)))
            self.end_headers()
            self.wfile.write(data)

        def log_message(self, *args):
            pass

    http.server.ThreadingHTTPServer(("127.0.0.1", a.port), Handler).serve_forever()

if __name__ == "__main__":
    main()

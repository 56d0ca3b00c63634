#!/usr/bin/env python3
"""Small steps of packaging/build that a shell does badly:

    pack.py zip DIR ARCHIVE       zip DIR (as the archive's top folder) keeping modes and symlinks
    pack.py icns ICON_DIR OUT     macOS icon from tarnwick-SIZE.png files
    pack.py ico ICON_DIR OUT      Windows icon from the same
    pack.py plist VERSION OUT     the .app bundle's Info.plist
    pack.py list ARCHIVE          list a .zip or .tar.gz: one line per file with its size
"""
import os, plistlib, re, stat, struct, sys, tarfile, time, zipfile


def make_zip(src, archive):
    src = os.path.abspath(src)
    top = os.path.basename(src)
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for dirpath, dirnames, filenames in os.walk(src):
            dirnames.sort()
            for name in sorted(filenames) + [d for d in dirnames if os.path.islink(os.path.join(dirpath, d))]:
                path = os.path.join(dirpath, name)
                arc = os.path.join(top, os.path.relpath(path, src))
                st = os.lstat(path)
                info = zipfile.ZipInfo(arc, date_time=time.localtime(st.st_mtime)[:6])
                info.create_system = 3  # unix: the modes below are read on macOS and Linux
                info.external_attr = (st.st_mode & 0xFFFF) << 16
                if stat.S_ISLNK(st.st_mode):
                    z.writestr(info, os.readlink(path))
                else:
                    info.compress_type = zipfile.ZIP_DEFLATED
                    with open(path, "rb") as f:
                        z.writestr(info, f.read())


def make_icns(icon_dir, out):
    # PNG-carrying entry types by pixel size.
    kinds = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b""
    for size, kind in kinds.items():
        with open(os.path.join(icon_dir, f"tarnwick-{size}.png"), "rb") as f:
            data = f.read()
        body += kind + struct.pack(">I", len(data) + 8) + data
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", len(body) + 8) + body)


def make_ico(icon_dir, out):
    # Entries may hold PNG data; a size of 256 is written as 0.
    sizes = [16, 24, 32, 48, 64, 128, 256]
    images = []
    for size in sizes:
        with open(os.path.join(icon_dir, f"tarnwick-{size}.png"), "rb") as f:
            images.append(f.read())
    head = struct.pack("<HHH", 0, 1, len(sizes))
    offset = 6 + 16 * len(sizes)
    table = b""
    for size, data in zip(sizes, images):
        table += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    with open(out, "wb") as f:
        f.write(head + table + b"".join(images))


def make_plist(version, out):
    # The bundle wants plain numbers; pre-release and build parts stay in the long version.
    short = re.match(r"\d+(\.\d+){0,2}", version).group(0)
    info = {
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": "Tarnwick",
        "CFBundleExecutable": "Tarnwick",
        "CFBundleIconFile": "tarnwick",
        "CFBundleIdentifier": "com.quillmarsh.tarnwick",
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleName": "Tarnwick",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": short,
        "CFBundleVersion": short,
        "CFBundleGetInfoString": f"Tarnwick {version}",
        "LSApplicationCategoryType": "public.app-category.action-games",
        "LSMinimumSystemVersion": "14.0",
        "NSHighResolutionCapable": True,
    }
    with open(out, "wb") as f:
        plistlib.dump(info, f)


def list_archive(archive):
    if archive.endswith(".zip"):
        with zipfile.ZipFile(archive) as z:
            rows = [(i.filename, i.file_size, (i.external_attr >> 16) & 0o777) for i in z.infolist()]
    else:
        with tarfile.open(archive) as t:
            rows = [(m.name + ("/" if m.isdir() else " -> " + m.linkname if m.issym() else ""), m.size, m.mode) for m in t.getmembers()]
    for name, size, mode in rows:
        print(f"{mode:04o} {size:>10} {name}")
    print(f"{len(rows)} entries, {sum(r[1] for r in rows)} bytes unpacked, {os.path.getsize(archive)} bytes packed")


def main(argv):
    if len(argv) == 4 and argv[1] == "zip":
        make_zip(argv[2], argv[3])
    elif len(argv) == 4 and argv[1] == "icns":
        make_icns(argv[2], argv[3])
    elif len(argv) == 4 and argv[1] == "ico":
        make_ico(argv[2], argv[3])
    elif len(argv) == 4 and argv[1] == "plist":
        make_plist(argv[2], argv[3])
    elif len(argv) == 3 and argv[1] == "list":
        list_archive(argv[2])
    else:
        sys.exit(__doc__)


if __name__ == "__main__":
    main(sys.argv)

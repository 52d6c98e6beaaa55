#!/usr/bin/env python3
"""Checks on release files that this machine cannot run natively, read straight from their bytes.

  checks.py pe EXE VERSION            a Windows window program (GUI subsystem) with an icon and VERSION in its version information
  checks.py macos APP ARCH VERSION    a Confetti.app for ARCH (arm64 or x64): plist, Mach-O executable, every library inside
  checks.py macos-minimum DIR ARCH    the oldest macOS that all the ARCH code in DIR loads on
  checks.py same-pixels A.png B.png   two PNGs show the same pixels (whatever their encoders did)

Standard library only, so that a fresh machine needs nothing more than python3.
"""
import os
import plistlib
import struct
import sys
import zlib


def fail(message):
    print(f"FAILED: {message}", file=sys.stderr)
    sys.exit(1)


# ---- Windows PE ---------------------------------------------------------------------------------

RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16
SUBSYSTEMS = {2: "GUI (window program)", 3: "console"}


def pe_sections(data, pe):
    count = struct.unpack_from("<H", data, pe + 6)[0]
    opt_size = struct.unpack_from("<H", data, pe + 20)[0]
    first = pe + 24 + opt_size
    sections = []
    for i in range(count):
        at = first + 40 * i
        vsize, vaddr, rawsize, rawptr = struct.unpack_from("<IIII", data, at + 8)
        sections.append((vaddr, max(vsize, rawsize), rawptr))
    return sections


def rva_to_offset(sections, rva):
    for vaddr, size, rawptr in sections:
        if vaddr <= rva < vaddr + size:
            return rva - vaddr + rawptr
    fail(f"address {rva:#x} lies in no section")


def resource_types(data, base):
    """The resource directory's top level: {type id: [(name id, data offset, size), ...]} (first language of each)."""
    def entries(at):
        named, ids = struct.unpack_from("<HH", data, at + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", data, at + 16 + 8 * i)
            yield name, target

    found = {}
    for type_id, t in entries(base):
        if not t & 0x80000000:
            continue
        items = []
        for name_id, n in entries(base + (t & 0x7FFFFFFF)):
            if not n & 0x80000000:
                continue
            for _, leaf in entries(base + (n & 0x7FFFFFFF)):
                rva, size = struct.unpack_from("<II", data, base + leaf)
                items.append((name_id, rva, size))
                break
        found[type_id] = items
    return found


def version_strings(blob):
    """Key/value strings of a VS_VERSIONINFO block (UTF-16), read loosely: enough to show and compare them."""
    text = blob.decode("utf-16-le", errors="replace")
    values = {}
    for key in ("CompanyName", "FileDescription", "FileVersion", "ProductName", "ProductVersion", "LegalCopyright"):
        at = text.find(key + "\0")
        if at < 0:
            continue
        rest = text[at + len(key) + 1:].lstrip("\0")
        values[key] = rest.split("\0", 1)[0]
    return values


def check_pe(path, version):
    data = open(path, "rb").read()
    if data[:2] != b"MZ":
        fail(f"{path} is not a Windows program (no MZ header)")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        fail(f"{path} has no PE header")
    machine = struct.unpack_from("<H", data, pe + 4)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    res_rva, res_size = struct.unpack_from("<II", data, dirs + 8 * 2)
    print(f"{os.path.basename(path)}: machine {machine:#06x} ({'x64' if machine == 0x8664 else '?'}), "
          f"optional header {'PE32+' if magic == 0x20B else 'PE32'}, subsystem {subsystem} ({SUBSYSTEMS.get(subsystem, '?')})")
    if machine != 0x8664:
        fail("not an x64 program")
    if subsystem != 2:
        fail(f"the subsystem is {subsystem}, not 2 (GUI): Windows would open a console beside the game")
    if res_size == 0:
        fail("no resources at all: no icon, no version information")
    sections = pe_sections(data, pe)
    types = resource_types(data, rva_to_offset(sections, res_rva))
    icons, groups, versions = types.get(RT_ICON, []), types.get(RT_GROUP_ICON, []), types.get(RT_VERSION, [])
    if not groups or not icons:
        fail("no icon in the program's resources")
    group_rva, group_size = groups[0][1], groups[0][2]
    group = data[rva_to_offset(sections, group_rva):][:group_size]
    count = struct.unpack_from("<H", group, 4)[0]
    sizes = []
    for i in range(count):
        w, h = group[6 + 14 * i], group[7 + 14 * i]
        sizes.append(f"{w or 256}x{h or 256}")
    print(f"  icon group {groups[0][0]}: {count} pictures ({', '.join(sizes)}), {len(icons)} icon resources")
    if not versions:
        fail("no version information in the program's resources")
    v_rva, v_size = versions[0][1], versions[0][2]
    strings = version_strings(data[rva_to_offset(sections, v_rva):][:v_size])
    print("  version information: " + ", ".join(f"{k} {v!r}" for k, v in strings.items()))
    if not strings.get("ProductVersion", "").startswith(version):
        fail(f"the product version is {strings.get('ProductVersion')!r}, expected {version}")
    if strings.get("ProductName") != "Confetti":
        fail(f"the product name is {strings.get('ProductName')!r}")


# ---- macOS bundle --------------------------------------------------------------------------------

MACHO_ARCH = {"arm64": 0x0100000C, "x64": 0x01000007}
MH_MAGIC_64, FAT_MAGIC, FAT_MAGIC_64 = 0xFEEDFACF, 0xCAFEBABE, 0xCAFEBABF
LC_LOAD_DYLIB, LC_LOAD_WEAK_DYLIB, LC_REEXPORT_DYLIB, LC_LOAD_UPWARD_DYLIB, LC_RPATH = 0xC, 0x80000018, 0x8000001F, 0x80000023, 0x8000001C
LC_CODE_SIGNATURE, LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION = 0x1D, 0x24, 0x32
SYSTEM_PREFIXES = ("/usr/lib/", "/System/Library/")
# What the program opens by name at run time (dlopen), beside what the loader links: the window and sound
# (MonoGame's SDL2 and OpenAL), and the drawing and text shaping (SkiaSharp, HarfBuzzSharp).
OPENED_BY_NAME = ("libSDL2-2.0.0.dylib", "libopenal.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib")


def macho_slices(data):
    """[(cputype, offset)] of a thin or universal Mach-O file; [] when it is neither."""
    if len(data) < 8:
        return []
    magic_be = struct.unpack_from(">I", data, 0)[0]
    if magic_be in (FAT_MAGIC, FAT_MAGIC_64):
        count = struct.unpack_from(">I", data, 4)[0]
        out = []
        for i in range(count):
            if magic_be == FAT_MAGIC:
                cpu, _, offset, _, _ = struct.unpack_from(">iiIII", data, 8 + 20 * i)
            else:
                cpu, _, offset, _, _, _ = struct.unpack_from(">iiQQII", data, 8 + 32 * i)
            out.append((cpu & 0xFFFFFFFF, offset))
        return out
    if struct.unpack_from("<I", data, 0)[0] == MH_MAGIC_64:
        return [(struct.unpack_from("<I", data, 4)[0], 0)]
    return []


def macho_commands(data, offset):
    """(cmd, offset) of each load command of one 64-bit little-endian slice."""
    ncmds = struct.unpack_from("<I", data, offset + 16)[0]
    at = offset + 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        yield cmd, at, size
        at += size


def macho_links(data, offset):
    """(libraries linked as (name, weak), rpaths) of one slice."""
    libs, rpaths = [], []
    for cmd, at, size in macho_commands(data, offset):
        if cmd in (LC_LOAD_DYLIB, LC_LOAD_WEAK_DYLIB, LC_REEXPORT_DYLIB, LC_LOAD_UPWARD_DYLIB, LC_RPATH):
            name_at = struct.unpack_from("<I", data, at + 8)[0]
            name = data[at + name_at:at + size].split(b"\0", 1)[0].decode()
            if cmd == LC_RPATH:
                rpaths.append(name)
            else:
                libs.append((name, cmd == LC_LOAD_WEAK_DYLIB))
    return libs, rpaths


def macho_minimum(data, offset):
    """The oldest macOS the slice says it loads on, as (major, minor), or None."""
    for cmd, at, _ in macho_commands(data, offset):
        if cmd == LC_BUILD_VERSION:
            v = struct.unpack_from("<I", data, at + 12)[0]
        elif cmd == LC_VERSION_MIN_MACOSX:
            v = struct.unpack_from("<I", data, at + 8)[0]
        else:
            continue
        return v >> 16, (v >> 8) & 0xFF
    return None


def macho_signed(data, offset):
    return any(cmd == LC_CODE_SIGNATURE for cmd, _, _ in macho_commands(data, offset))


def macho_files(folder):
    """{path: bytes} of every Mach-O file under the folder (links not followed)."""
    found = {}
    for root, _, files in os.walk(folder):
        for name in files:
            path = os.path.join(root, name)
            if os.path.islink(path):
                continue
            with open(path, "rb") as f:
                head = f.read(8)
            if len(head) == 8 and (struct.unpack_from(">I", head)[0] in (FAT_MAGIC, FAT_MAGIC_64)
                                   or struct.unpack_from("<I", head)[0] == MH_MAGIC_64):
                with open(path, "rb") as f:
                    found[path] = f.read()
    return found


def macos_minimum(folder, arch):
    """The newest of the minimum macOS versions that the folder's code for ARCH asks for, as "12.0"."""
    want = MACHO_ARCH[arch]
    newest = (10, 13)
    for body in macho_files(folder).values():
        for cpu, offset in macho_slices(body):
            if cpu == want and (m := macho_minimum(body, offset)):
                newest = max(newest, m)
    return f"{newest[0]}.{newest[1]}"


def check_macos(app, arch, version):
    want = MACHO_ARCH[arch]
    contents = os.path.join(app, "Contents")
    plist_path = os.path.join(contents, "Info.plist")
    with open(plist_path, "rb") as f:
        plist = plistlib.load(f)
    for key in ("CFBundleIdentifier", "CFBundleExecutable", "CFBundleIconFile", "CFBundleShortVersionString", "CFBundleVersion", "CFBundlePackageType"):
        if not plist.get(key):
            fail(f"Info.plist has no {key}")
    if plist["CFBundleShortVersionString"] != version:
        fail(f"Info.plist says version {plist['CFBundleShortVersionString']}, expected {version}")
    if plist["CFBundlePackageType"] != "APPL":
        fail("Info.plist: not an application bundle (CFBundlePackageType)")
    print(f"{app}: Info.plist parses: {plist['CFBundleIdentifier']} {plist['CFBundleShortVersionString']}, "
          f"runs {plist['CFBundleExecutable']}, icon {plist['CFBundleIconFile']}, macOS {plist.get('LSMinimumSystemVersion', '?')}+")
    icon = os.path.join(contents, "Resources", plist["CFBundleIconFile"])
    if not icon.endswith(".icns"):
        icon += ".icns"
    with open(icon, "rb") as f:
        if f.read(4) != b"icns":
            fail(f"{icon} is not an icns file")

    macos = os.path.join(contents, "MacOS")
    exe = os.path.join(macos, plist["CFBundleExecutable"])
    if not os.access(exe, os.X_OK):
        fail(f"{exe} is missing or not executable")
    data = open(exe, "rb").read()
    slices = macho_slices(data)
    if [c for c, _ in slices] != [want]:
        fail(f"{exe} is not a thin Mach-O program for {arch} (slices: {[hex(c) for c, _ in slices]})")
    print(f"  {plist['CFBundleExecutable']}: Mach-O for {arch}")

    # Every Mach-O file in the bundle: code for the architecture, signed (Apple silicon runs no unsigned code,
    # and an ad-hoc signature is enough), and each library it links either the system's or found inside the
    # bundle through @executable_path, @loader_path or one of its rpaths.
    machos = macho_files(contents)
    checked = 0
    for path, body in sorted(machos.items()):
        rel = os.path.relpath(path, app)
        slice_ = [o for c, o in macho_slices(body) if c == want]
        if not slice_:
            fail(f"{rel} has no {arch} code")
        if arch == "arm64" and not macho_signed(body, slice_[0]):
            fail(f"{rel} is not signed: Apple silicon would refuse to run it")
        libs, rpaths = macho_links(body, slice_[0])
        here = os.path.dirname(path)

        def expand(p):
            return p.replace("@executable_path", macos).replace("@loader_path", here)

        for lib, weak in libs:
            if lib.startswith(SYSTEM_PREFIXES) or weak:
                continue
            candidates = [expand(lib)] if not lib.startswith("@rpath/") else [
                os.path.join(expand(r), lib[len("@rpath/"):]) for r in rpaths]
            if not any(os.path.exists(c) and os.path.realpath(c).startswith(os.path.realpath(app) + os.sep) for c in candidates):
                fail(f"{rel} needs {lib}, which is not inside the bundle")
        checked += 1
    minimum = macos_minimum(contents, arch)
    stated = plist.get("LSMinimumSystemVersion", "0")
    if tuple(int(x) for x in stated.split(".")) < tuple(int(x) for x in minimum.split(".")):
        fail(f"Info.plist says macOS {stated}, but the code needs {minimum}")
    for name in OPENED_BY_NAME:
        path = os.path.join(macos, name)
        if path not in machos:
            fail(f"{name}, which the game opens by name, is not beside the program")
    print(f"  {checked} Mach-O files, all with {arch} code{', all signed' if arch == 'arm64' else ''}, every library they link "
          f"inside the bundle or the system's; they need macOS {minimum}")

    resources = os.path.join(contents, "Resources")
    for needed in ("appsettings.json", "assets", "assets/confetti-assets.json"):
        if not os.path.exists(os.path.join(resources, needed)):
            fail(f"Contents/Resources has no {needed}")
    print("  assets (with their manifest) and appsettings.json in Contents/Resources")


# ---- PNG ----------------------------------------------------------------------------------------

def png_pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(f"{path} is not a PNG")
    at, idat, header = 8, b"", None
    while at < len(data):
        length, kind = struct.unpack_from(">I4s", data, at)
        body = data[at + 8:at + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        at += 12 + length
    width, height, depth, colour, _, _, interlace = header
    channels = {2: 3, 6: 4, 0: 1, 4: 2}.get(colour)
    if depth != 8 or channels is None or interlace:
        fail(f"{path}: only 8-bit, non-interlaced grey, RGB or RGBA PNGs are compared")
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, at = [], bytearray(stride), 0
    for _ in range(height):
        kind, line = raw[at], bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 0xFF
            elif kind == 2:
                line[i] = (line[i] + b) & 0xFF
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 0xFF
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 0xFF
        rows.append(bytes(line))
        prev = line
    pixels = b"".join(rows)
    if channels == 3:  # compare as RGBA, opaque
        pixels = b"".join(pixels[i:i + 3] + b"\xff" for i in range(0, len(pixels), 3))
    return width, height, pixels


def check_same_pixels(a, b):
    wa, ha, pa = png_pixels(a)
    wb, hb, pb = png_pixels(b)
    if (wa, ha) != (wb, hb):
        fail(f"{a} is {wa}x{ha}, {b} is {wb}x{hb}")
    if pa != pb:
        differ = sum(1 for i in range(0, len(pa), 4) if pa[i:i + 4] != pb[i:i + 4])
        fail(f"{a} and {b} differ in {differ} of {wa * ha} pixels")
    print(f"ok: {os.path.basename(a)} and {os.path.basename(b)} are the same {wa}x{ha} pixels")


if __name__ == "__main__":
    args = sys.argv[1:]
    if args[:1] == ["pe"] and len(args) == 3:
        check_pe(args[1], args[2])
    elif args[:1] == ["macos"] and len(args) == 4 and args[2] in MACHO_ARCH:
        check_macos(args[1], args[2], args[3])
    elif args[:1] == ["macos-minimum"] and len(args) == 3 and args[2] in MACHO_ARCH:
        print(macos_minimum(args[1], args[2]))
    elif args[:1] == ["same-pixels"] and len(args) == 3:
        check_same_pixels(args[1], args[2])
    else:
        print(__doc__, file=sys.stderr)
        sys.exit(2)

#!/usr/bin/env python3
"""Looks inside the release packages without running them: the Windows program's header and resources,
the macOS bundles' zip entries, Info.plist, icon and native libraries. Prints what it found; exits 1 on
the first thing that is wrong. Usage: checkbuild.py pe EXE VERSION ICO | checkbuild.py mac ZIP ARCH VERSION"""
import plistlib
import stat
import struct
import sys
import zipfile


def fail(msg):
    print(msg)
    sys.exit(1)


def pe(exe, version, ico):
    b = open(exe, "rb").read()
    if b[:2] != b"MZ":
        fail(f"{exe}: no MZ header")
    pe_at = struct.unpack_from("<I", b, 0x3C)[0]
    if b[pe_at:pe_at + 4] != b"PE\0\0":
        fail(f"{exe}: no PE header")
    opt = pe_at + 24
    magic, = struct.unpack_from("<H", b, opt)
    subsystem, = struct.unpack_from("<H", b, opt + 68)
    print(f"optional header magic {magic:#x}, subsystem {subsystem} (2 = windows, 3 = console)")
    if magic != 0x20B:
        fail("not a 64-bit program")
    if subsystem != 2:
        fail("the program is a console one: a double-click would open a console window")
    # the version resource holds its strings in UTF-16
    wide = lambda s: s.encode("utf-16-le")
    for key in ("ProductVersion", "FileVersion", "ProductName"):
        at = b.find(wide(key))
        if at < 0:
            fail(f"no {key} in the version resource")
    if b.find(wide(version)) < 0:
        fail(f"the version resource does not name {version}")
    print(f"version resource names {version}")
    # each image of the .ico is embedded as it is, as one RT_ICON resource
    data = open(ico, "rb").read()
    count, = struct.unpack_from("<H", data, 4)
    for i in range(count):
        size, offset = struct.unpack_from("<II", data, 6 + 16 * i + 8)
        image = data[offset:offset + size]
        if b.find(image) < 0:
            fail(f"icon image {i} of {ico} ({size} bytes) is not in the program")
    print(f"all {count} images of the icon are in the program")


CPU = {"arm64": 0x0100000C, "x64": 0x01000007}


def macho_cpus(data):
    magic = struct.unpack_from(">I", data)[0]
    if magic == 0xCAFEBABE:  # universal: one slice per processor
        n = struct.unpack_from(">I", data, 4)[0]
        return [struct.unpack_from(">i", data, 8 + 20 * i)[0] & 0xFFFFFFFF for i in range(n)], data
    if struct.unpack_from("<I", data)[0] != 0xFEEDFACF:
        return None, data
    return [struct.unpack_from("<i", data, 4)[0] & 0xFFFFFFFF], data


def macho_min_os(data, cpu):
    """The lowest macOS the slice for cpu was built for (LC_BUILD_VERSION or LC_VERSION_MIN_MACOSX)."""
    if struct.unpack_from(">I", data)[0] == 0xCAFEBABE:
        n = struct.unpack_from(">I", data, 4)[0]
        for i in range(n):
            c, _, off, size, _ = struct.unpack_from(">iiIII", data, 8 + 20 * i)
            if c & 0xFFFFFFFF == cpu:
                data = data[off:off + size]
                break
    ncmds = struct.unpack_from("<I", data, 16)[0]
    at = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        if cmd == 0x32:
            v = struct.unpack_from("<I", data, at + 12)[0]
            return (v >> 16, (v >> 8) & 0xFF)
        if cmd == 0x24:
            v = struct.unpack_from("<I", data, at + 8)[0]
            return (v >> 16, (v >> 8) & 0xFF)
        at += size
    return (0, 0)


def mac(path, arch, version):
    z = zipfile.ZipFile(path)
    names = set(z.namelist())
    base = "Vexaldin.app/Contents/"
    for need in ("Info.plist", "Resources/vexaldin.icns", "MacOS/vexaldin", "MacOS/libraylib.dylib",
                 "MacOS/libSkiaSharp.dylib", "MacOS/libcoreclr.dylib", "MacOS/vexaldin.dll"):
        if base + need not in names:
            fail(f"no {base + need} in {path}")
    plist = plistlib.loads(z.read(base + "Info.plist"))
    expect = {"CFBundleIdentifier": "org.vexaldin.Vexaldin", "CFBundleShortVersionString": version,
              "CFBundleVersion": version, "CFBundleExecutable": "vexaldin", "CFBundleIconFile": "vexaldin.icns",
              "CFBundlePackageType": "APPL"}
    for key, value in expect.items():
        if plist.get(key) != value:
            fail(f"Info.plist {key} is {plist.get(key)!r}, not {value!r}")
    print("Info.plist: " + ", ".join(f"{k}={plist[k]}" for k in sorted(plist) if k.startswith(("CF", "LS"))))
    icns = z.read(base + "Resources/vexaldin.icns")
    if icns[:4] != b"icns" or struct.unpack_from(">I", icns, 4)[0] != len(icns):
        fail("vexaldin.icns has no icns header of its own length")
    kinds, at = [], 8
    while at < len(icns):
        kind, size = struct.unpack_from(">4sI", icns, at)
        kinds.append(kind.decode("ascii", "replace"))
        at += size
    print(f"vexaldin.icns: {len(icns)} bytes, images {' '.join(kinds)}")
    mode = (z.getinfo(base + "MacOS/vexaldin").external_attr >> 16) & 0o7777
    if not mode & stat.S_IXUSR:
        fail(f"MacOS/vexaldin has mode {mode:o} in the zip: not executable")
    print(f"MacOS/vexaldin mode {mode:o}")
    lowest = tuple(int(p) for p in plist["LSMinimumSystemVersion"].split(".")[:2])
    needed = (0, 0)
    for name in sorted(n for n in names if n.startswith(base + "MacOS/") and
                       (n.endswith(".dylib") or n == base + "MacOS/vexaldin" or n == base + "MacOS/createdump")):
        cpus, data = macho_cpus(z.read(name))
        if cpus is None:
            fail(f"{name} is not a Mach-O file")
        if CPU[arch] not in cpus:
            fail(f"{name} is for cpu {[hex(c) for c in cpus]}, not {arch}")
        needed = max(needed, macho_min_os(data, CPU[arch]))
    print(f"every Mach-O file holds {arch} code; the newest system one asks for is macOS {needed[0]}.{needed[1]}")
    if lowest < needed:
        fail(f"LSMinimumSystemVersion {plist['LSMinimumSystemVersion']} is lower than the {needed[0]}.{needed[1]} a library needs")


if __name__ == "__main__":
    {"pe": pe, "mac": mac}[sys.argv[1]](*sys.argv[2:])

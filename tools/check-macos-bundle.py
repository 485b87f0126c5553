#!/usr/bin/env python3
"""Checks a macOS app bundle made on Linux, where Apple's own tools do not run.

    tools/check-macos-bundle.py "out/release/osx-arm64/Tidy Pixels.app"

- Info.plist reads as a property list, names a program that is there and executable, an icon that is
  a whole .icns file, and a version.
- LSMinimumSystemVersion is the newest minimum of every Mach-O file in the bundle (the program and
  each library), so the bundle neither claims a system its libraries refuse nor asks for more.
- Every Mach-O file holds the program's architecture and no other (a build for one kind of Mac carries
  no code for the other: tools/thin-macos-libraries.py takes it out).
- Every Mach-O file for Apple silicon carries a code signature whose page hashes match the file as it
  is (macOS kills arm64 code without one); where an Intel file carries one, it must match too.
Prints one line per problem and exits 1 if there is any.
"""
import hashlib
import os
import plistlib
import struct
import sys

from macho import CPU_ARM64, arch_name, slices

LC_CODE_SIGNATURE = 0x1D
LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
PLATFORM_MACOS = 1
CS_CODEDIRECTORY = 0xFADE0C02
CS_SUPERBLOB = 0xFADE0CC0
HASHES = {1: hashlib.sha1, 2: hashlib.sha256}


def version(packed):
    return (packed >> 16, (packed >> 8) & 0xFF, packed & 0xFF)


def text(v):
    return ".".join(str(p) for p in (v if v[2] else v[:2]))


def load_commands(macho):
    _, cpu, _, _, count, _, _, _ = struct.unpack_from("<IiiIIIII", macho, 0)
    at = 32
    for _ in range(count):
        cmd, size = struct.unpack_from("<II", macho, at)
        yield cmd, macho[at:at + size]
        at += size


def signature_problem(macho, dataoff, datasize):
    """None when the signature's code directory hashes every page of the file as it is."""
    blob = macho[dataoff:dataoff + datasize]
    magic, _, count = struct.unpack_from(">III", blob, 0)
    if magic != CS_SUPERBLOB:
        return "its code signature is not a signature blob"
    for i in range(count):
        _, offset = struct.unpack_from(">II", blob, 12 + i * 8)
        if struct.unpack_from(">I", blob, offset)[0] != CS_CODEDIRECTORY:
            continue
        (_, _, _, _, hash_offset, _, _, code_slots, code_limit, hash_size, hash_type, _, page_log) = \
            struct.unpack_from(">IIIIIIIIIBBBB", blob, offset)
        if hash_type not in HASHES:
            return f"its code signature uses an unknown hash ({hash_type})"
        page = 1 << page_log if page_log else code_limit
        if code_limit != dataoff:
            return f"its code signature covers {code_limit} bytes, not the {dataoff} before it"
        if code_slots != (code_limit + page - 1) // page:
            return f"its code signature has {code_slots} page slots for {code_limit} bytes"
        for slot in range(code_slots):
            start = offset + hash_offset + slot * hash_size
            expected = blob[start:start + hash_size]
            actual = HASHES[hash_type](macho[slot * page:min((slot + 1) * page, code_limit)]).digest()[:hash_size]
            if expected != actual:
                return f"its code signature does not match page {slot} (the file changed after it was signed)"
        return None
    return "its code signature has no code directory"


def main(app):
    problems = []
    contents = os.path.join(app, "Contents")
    try:
        with open(os.path.join(contents, "Info.plist"), "rb") as f:
            plist = plistlib.load(f)
    except (OSError, plistlib.InvalidFileException, ValueError) as e:
        print(f"{app}: Contents/Info.plist can't be read ({e})")
        return 1
    for key in ("CFBundleExecutable", "CFBundleIdentifier", "CFBundleShortVersionString", "CFBundleVersion",
                "CFBundleIconFile", "LSMinimumSystemVersion"):
        if not plist.get(key):
            problems.append(f"Info.plist: {key} is missing")
    program = os.path.join(contents, "MacOS", plist.get("CFBundleExecutable", ""))
    if not os.path.isfile(program) or not os.access(program, os.X_OK):
        problems.append(f"Info.plist: CFBundleExecutable {plist.get('CFBundleExecutable')!r} is not an executable file in Contents/MacOS")
    icon = os.path.join(contents, "Resources", plist.get("CFBundleIconFile", ""))
    try:
        with open(icon, "rb") as f:
            head = f.read(8)
        if head[:4] != b"icns" or struct.unpack(">I", head[4:])[0] != os.path.getsize(icon):
            problems.append(f"{icon}: not a whole .icns file")
    except OSError as e:
        problems.append(f"{icon}: can't be read ({e})")

    program_cpus = set()
    if os.path.isfile(program):
        with open(program, "rb") as f:
            program_cpus = {cpu for cpu, _, _ in slices(f.read())}
    if len(program_cpus) != 1:
        problems.append("Info.plist: CFBundleExecutable is not a Mach-O program for one architecture")

    minimums = {}
    for base, _, files in os.walk(contents):
        for name in sorted(files):
            path = os.path.join(base, name)
            with open(path, "rb") as f:
                data = f.read()
            found = slices(data)
            if found and len(program_cpus) == 1 and {cpu for cpu, _, _ in found} != program_cpus:
                names = ", ".join(arch_name(cpu) for cpu, _, _ in found)
                problems.append(f"{os.path.relpath(path, app)}: holds {names}, not only the program's architecture")
            for cpu, offset, size in found:
                macho = data[offset:offset + size]
                arch = arch_name(cpu)
                where = f"{os.path.relpath(path, app)} ({arch})"
                minimum, signature = None, None
                for cmd, body in load_commands(macho):
                    if cmd == LC_BUILD_VERSION and struct.unpack_from("<I", body, 8)[0] == PLATFORM_MACOS:
                        minimum = version(struct.unpack_from("<I", body, 12)[0])
                    elif cmd == LC_VERSION_MIN_MACOSX:
                        minimum = version(struct.unpack_from("<I", body, 8)[0])
                    elif cmd == LC_CODE_SIGNATURE:
                        signature = struct.unpack_from("<II", body, 8)
                if minimum is None:
                    problems.append(f"{where}: names no minimum macOS")
                else:
                    minimums[where] = minimum
                if signature is None:
                    if cpu == CPU_ARM64:
                        problems.append(f"{where}: has no code signature (macOS refuses unsigned arm64 code)")
                elif (why := signature_problem(macho, *signature)) is not None:
                    problems.append(f"{where}: {why}")

    if not minimums:
        problems.append(f"{app}: holds no Mach-O file")
    else:
        needed = max(minimums.values())
        claimed = tuple(int(p) for p in (str(plist.get("LSMinimumSystemVersion", "0")).split(".") + ["0", "0"])[:3])
        if claimed != needed:
            newest = [w for w, v in minimums.items() if v == needed]
            problems.append(f"Info.plist: LSMinimumSystemVersion is {text(claimed)}, but the bundle needs macOS {text(needed)} "
                            f"({', '.join(newest)})")
        for where, v in sorted(minimums.items()):
            print(f"  {where}: macOS {text(v)}")
    for p in problems:
        print(f"{app}: {p}")
    return 1 if problems else 0


if __name__ == "__main__":
    if len(sys.argv) != 2:
        print(__doc__.strip().splitlines()[2].strip())
        sys.exit(2)
    sys.exit(main(sys.argv[1]))

#!/usr/bin/env python3
"""Keeps only one architecture in every universal (fat) Mach-O file of a folder, as `lipo -thin` does.

    tools/thin-macos-libraries.py "out/release/osx-arm64/Tidy Pixels.app/Contents/MacOS" arm64

A build for Apple silicon never runs the Intel half of a universal library, nor the other way round
(Skia's comes as both, 16 MB). Each architecture in a fat file is a whole Mach-O file of its own, with
its own code signature over its own bytes, so the one kept is copied out unchanged and stays signed.
A thin file of the right architecture is left as it is; a file that lacks the architecture is an error.
Prints one line per file thinned; exits 1 on a problem.
"""
import os
import sys

from macho import ARCHITECTURES, FAT, arch_name, slices

CPU = {name: cpu for cpu, name in ARCHITECTURES.items()}


def main(folder, arch):
    if arch not in CPU:
        print(f"unknown architecture {arch!r} (one of {', '.join(CPU)})")
        return 2
    problems = 0
    for base, _, files in os.walk(folder):
        for name in sorted(files):
            path = os.path.join(base, name)
            with open(path, "rb") as f:
                data = f.read()
            found = slices(data)
            if not found:
                continue
            kept = [(offset, size) for cpu, offset, size in found if cpu == CPU[arch]]
            if not kept:
                print(f"{path}: holds no {arch} code, only {', '.join(arch_name(cpu) for cpu, _, _ in found)}")
                problems += 1
                continue
            if data[:4] not in FAT:
                continue
            offset, size = kept[0]
            mode = os.stat(path).st_mode
            with open(path, "wb") as f:
                f.write(data[offset:offset + size])
            os.chmod(path, mode)
            print(f"  {os.path.relpath(path, folder)}: {arch} only, {len(data) - size} bytes fewer")
    return 1 if problems else 0


if __name__ == "__main__":
    if len(sys.argv) != 3:
        print(__doc__.strip().splitlines()[2].strip())
        sys.exit(2)
    sys.exit(main(sys.argv[1], sys.argv[2]))

#!/usr/bin/env python3
"""Checks that a player's build credits everything it carries.

    tools/check-notices.py out/release/linux-x64      (or a macOS bundle's Contents/, or a Windows folder)

Fails (one line per problem, exit 1) when THIRD-PARTY-NOTICES.md in the build
- names a licence text (`content/...`, `licenses/...`) the build lacks;
- leaves out a licence text the build's content carries;
- leaves out a package content/CREDITS.md says pictures or other content were taken from
  ("npm package `name` version"), or names it at another version;
- leaves out a native library of the build (not the .NET runtime's own) or a NuGet package whose
  code the program carries (from src/TidyPixels/obj/project.assets.json);
and when a file of the build's content is neither a licence text nor named in content/CREDITS.md
(the file, or a folder holding it).
"""
import glob
import json
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
NATIVE = (".so", ".dll", ".dylib")


def runtime_files():
    """Every file name of the .NET runtime packs on this machine: a self-contained build carries them, credited as .NET."""
    roots = [os.environ.get("NUGET_PACKAGES", ""), os.path.expanduser("~/.nuget/packages")]
    names = set()
    for root in filter(None, roots):
        for pack in glob.glob(os.path.join(root, "microsoft.netcore.app.runtime.*")):
            for _, _, files in os.walk(pack):
                names.update(files)
    return names


def main(build):
    problems = []
    # A macOS bundle keeps the notices and content in Resources and the libraries in MacOS.
    home = os.path.join(build, "Resources") if os.path.isdir(os.path.join(build, "Resources")) else build
    try:
        notices = open(os.path.join(home, "THIRD-PARTY-NOTICES.md"), encoding="utf-8").read()
        credits = open(os.path.join(home, "content", "CREDITS.md"), encoding="utf-8").read()
    except OSError as e:
        print(f"{build}: {e.strerror}: {e.filename}")
        return 1

    for path in sorted(set(re.findall(r"`((?:content|licenses)/[^`*]+\.txt)`", notices))):
        if not os.path.isfile(os.path.join(home, path)):
            problems.append(f"THIRD-PARTY-NOTICES.md names {path}, which the build lacks")

    content = os.path.join(home, "content")
    for base, _, files in os.walk(content):
        for name in sorted(files):
            rel = os.path.relpath(os.path.join(base, name), content).replace(os.sep, "/")
            if re.match(r"(LICEN[CS]E|COPYING|NOTICE)", name, re.I):
                if f"content/{rel}" not in notices:
                    problems.append(f"THIRD-PARTY-NOTICES.md leaves out content/{rel}")
                continue
            if name == "CREDITS.md":
                continue
            parts = rel.split("/")
            named = any(f"`{'/'.join(parts[:n])}" in credits or f"`content/{'/'.join(parts[:n])}" in credits
                        for n in range(1, len(parts) + 1))
            if not named:
                problems.append(f"content/{rel}: content/CREDITS.md says nowhere where it comes from")

    for package, version in re.findall(r"npm package\s+`([^`]+)`\s+([0-9][\w.\-]*)", credits):
        if f"`{package}` {version}" not in notices:
            problems.append(f"content/CREDITS.md takes content from the npm package {package} {version}; THIRD-PARTY-NOTICES.md does not name it so")

    runtime = runtime_files()
    if not runtime:
        problems.append("no .NET runtime pack found in the NuGet folder, so the runtime's files can't be told apart")
    for base, _, files in os.walk(build):
        for name in sorted(files):
            if not name.endswith(NATIVE) or name in runtime or name.startswith("TidyPixels"):
                continue
            stem = name[:-len(os.path.splitext(name)[1])]
            if name not in notices and stem not in notices:
                problems.append(f"{os.path.relpath(os.path.join(base, name), build)}: THIRD-PARTY-NOTICES.md does not name it")

    assets = os.path.join(ROOT, "src", "TidyPixels", "obj", "project.assets.json")
    with open(assets, encoding="utf-8") as f:
        lock = json.load(f)
    for target in lock["targets"].values():
        for key, entry in target.items():
            if entry.get("type") != "package" or not any(entry.get(k) for k in ("runtime", "native", "runtimeTargets")):
                continue
            package = key.split("/")[0]
            if package.startswith("Microsoft.NETCore.App"):
                continue
            wildcard = any(package.startswith(p) for p in re.findall(r"([\w.]+\.)\*", notices))
            if package not in notices and not wildcard:
                problems.append(f"the NuGet package {package}: THIRD-PARTY-NOTICES.md does not name it")

    for p in dict.fromkeys(problems):
        print(f"{build}: {p}")
    return 1 if problems else 0


if __name__ == "__main__":
    if len(sys.argv) != 2:
        print(__doc__.strip().splitlines()[2].strip())
        sys.exit(2)
    sys.exit(main(sys.argv[1]))

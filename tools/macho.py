"""The parts of a Mach-O file (macOS's programs and libraries) that the release tools read."""
import struct

CPU_X86_64 = 0x01000007
CPU_ARM64 = 0x0100000C
ARCHITECTURES = {CPU_X86_64: "x86_64", CPU_ARM64: "arm64"}
FAT = (b"\xca\xfe\xba\xbe", b"\xca\xfe\xba\xbf")
THIN = b"\xcf\xfa\xed\xfe"


def slices(data):
    """(cpu type, offset, size) of each architecture in a thin or fat Mach-O file; empty if it is not one."""
    magic = data[:4]
    if magic in FAT:
        wide = magic == FAT[1]
        (count,) = struct.unpack_from(">I", data, 4)
        found = []
        for i in range(count):
            if wide:
                cpu, _, offset, size = struct.unpack_from(">iiQQ", data, 8 + i * 32)
            else:
                cpu, _, offset, size = struct.unpack_from(">iiII", data, 8 + i * 20)
            found.append((cpu, offset, size))
        return found
    if magic == THIN:
        return [(struct.unpack_from("<i", data, 4)[0], 0, len(data))]
    return []


def arch_name(cpu):
    return ARCHITECTURES.get(cpu, hex(cpu))

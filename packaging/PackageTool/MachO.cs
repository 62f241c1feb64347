/*
 * Reads the lowest macOS version out of a Mach-O binary's load commands, straight from the bytes.
 * MinimumMacOS tells a universal file from a single-architecture one by its magic, hands each
 * slice to Thin and keeps the highest answer; Thin walks the slice's commands and has Decode
 * unpack the version it finds. Malformed or foreign input mostly ends in null, which callers must
 * expect.
 */
using System.Buffers.Binary;

namespace PackageTool;

/// <summary>The lowest macOS version a Mach-O binary says it runs on (its build-version or version-min command).</summary>
internal static class MachO
{
    private const uint Thin64 = 0xFEEDFACF;
    private const uint Fat = 0xCAFEBABE;
    private const uint Fat64 = 0xCAFEBABF;
    private const uint BuildVersionCommand = 0x32;
    private const uint VersionMinMacCommand = 0x24;
    private const uint PlatformMacOS = 1;

    /// <summary>The highest minimum over the file's slices, or null when it is no Mach-O file or names none.</summary>
    public static Version? MinimumMacOS(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8)
        {
            return null;
        }
        // The universal header is big-endian, while Thin reads its 64-bit header as little-endian,
        // so the two magics are read in opposite orders.
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (magic is Fat or Fat64)
        {
            Version? highest = null;
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
            int entryBytes = magic == Fat ? 20 : 32;
            // The count comes from the file, so the walk also stops at the last entry that fits
            // whole: with 20-byte entries, 48 bytes hold two.
            for (int i = 0; i < count && 8 + ((i + 1) * entryBytes) <= file.Length; i++)
            {
                var entry = file[(8 + (i * entryBytes))..];
                long offset = magic == Fat ? BinaryPrimitives.ReadUInt32BigEndian(entry[8..]) : (long)BinaryPrimitives.ReadUInt64BigEndian(entry[8..]);
                if (offset < file.Length && Thin(file[(int)offset..]) is Version v && (highest is null || v > highest))
                {
                    highest = v;
                }
            }
            return highest;
        }
        return Thin(file);
    }

    private static Version? Thin(ReadOnlySpan<byte> slice)
    {
        if (slice.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(slice) != Thin64)
        {
            return null;
        }
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(slice[16..]);
        int at = 32;
        // Sixteen bytes reach the furthest field read below, the build version's minimum at offset
        // 12.
        for (int i = 0; i < commands && at + 16 <= slice.Length; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(slice[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(slice[(at + 4)..]);
            if (command == BuildVersionCommand && BinaryPrimitives.ReadUInt32LittleEndian(slice[(at + 8)..]) == PlatformMacOS)
            {
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(slice[(at + 12)..]));
            }
            if (command == VersionMinMacCommand)
            {
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(slice[(at + 8)..]));
            }
            // A command's size includes its own 8-byte start; a size of 0 would keep the walk on
            // the same command.
            if (size < 8)
            {
                return null;
            }
            at += size;
        }
        return null;
    }

    // xxxx.yy.zz in nibbles of one word: 15.0.0 is 0x000F0000.
    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
}

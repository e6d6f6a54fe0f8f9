using System.Buffers.Binary;

namespace Release.Tests;

/// <summary>What the headers of the shipped programs and libraries say: the processor they are for, a Windows
/// program's subsystem and its resources.</summary>
public static class Binaries
{
    public const ushort PeX64 = 0x8664;
    public const ushort WindowsGui = 2;
    public const uint ResourceIcon = 3, ResourceGroupIcon = 14;
    public const int MachX64 = 0x01000007, MachArm64 = 0x0100000C;

    /// <summary>The machine and subsystem of a Windows program or library.</summary>
    public static (ushort Machine, ushort Subsystem) Pe(byte[] file)
    {
        int pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
        Assert.True(file.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8), "not a Windows program");
        return (BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 4)), BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 24 + 68)));
    }

    /// <summary>The kinds of resource a Windows program holds (the numbered types of its resource directory).</summary>
    public static HashSet<uint> ResourceTypes(byte[] file)
    {
        int pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 6));
        int optional = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 20));
        var types = new HashSet<uint>();
        for (int i = 0; i < sections; i++)
        {
            int s = pe + 24 + optional + i * 40;
            if (!file.AsSpan(s, 8).StartsWith(".rsrc"u8)) continue;
            int root = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(s + 20));
            int named = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(root + 12));
            int numbered = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(root + 14));
            for (int e = named; e < named + numbered; e++)
                types.Add(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(root + 16 + e * 8)));
        }
        return types;
    }

    /// <summary>The processors a Mach-O program or library is for: one, or each of a universal file's.</summary>
    public static int[] MachProcessors(byte[] file)
    {
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(file);
        if (magic == 0xFEEDFACF) return [BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4))];
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == 0xCAFEBABE)
        {
            int count = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4));
            return Enumerable.Range(0, count).Select(i => BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(8 + i * 20))).ToArray();
        }
        return [];
    }
}

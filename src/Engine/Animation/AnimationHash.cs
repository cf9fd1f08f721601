using System.Text;

namespace Mirovan.Engine.Animation;

/// <summary>
/// The stable name hash of animator states, layers and parameters: the CRC-32 (IEEE 802.3 polynomial
/// 0xEDB88320, reflected, initial value and final XOR 0xFFFFFFFF) of the name's UTF-8 bytes, read as a
/// signed 32-bit integer. "Idle" hashes to the same number in every run and on every machine.
/// </summary>
public static class AnimationHash
{
    private static readonly uint[] Table = BuildTable();

    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in Encoding.UTF8.GetBytes(name))
        {
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return unchecked((int)(crc ^ 0xFFFFFFFFu));
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[i] = c;
        }

        return table;
    }
}

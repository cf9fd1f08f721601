using System.IO.Hashing;
using System.Text;

namespace Mirovan.Engine.Animation;

/// <summary>
/// The stable name hash of animator states, layers and parameters: the CRC-32 (IEEE 802.3 polynomial
/// 0xEDB88320, reflected, initial value and final XOR 0xFFFFFFFF) of the name's UTF-8 bytes, read as a
/// signed 32-bit integer. "Idle" hashes to the same number in every run and on every machine.
/// </summary>
public static class AnimationHash
{
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return unchecked((int)Crc32.HashToUInt32(Encoding.UTF8.GetBytes(name)));
    }
}

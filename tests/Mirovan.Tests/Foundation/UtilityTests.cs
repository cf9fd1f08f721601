/*
 * Checks the static helpers for time, hashing, compression and text files against fixed expected
 * values, with no SDK started. Each test stands alone. The current culture and a temporary folder
 * are the only outside state they change, and both are put back or removed in a finally block.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

public class UtilityTests
{
    /// <summary>
    /// The result points at 00:00:01 of the day, so 1 January 1970 gives 1000 and not 0. A day
    /// before the epoch gives 0, where plain arithmetic would give -86,399,000.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 1000L)]
    [InlineData(1970, 1, 2, 86_401_000L)]
    [InlineData(1969, 12, 31, 0L)]
    [InlineData(2024, 2, 29, 1_709_164_801_000L)]
    public void GetTimeMillsCountsToOneSecondAfterMidnight(int year, int month, int day, long expected)
    {
        Assert.Equal(expected, TimeUtils.GetTimeMills(year, month, day));
    }

    [Fact]
    public void DatesConvertBothWays()
    {
        DateTime date = TimeUtils.GetDateTimeFromEpochTime(1_709_164_801_250L);

        Assert.Equal(new DateTime(2024, 2, 29, 0, 0, 1, 250, DateTimeKind.Utc), date);
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Equal(1_709_164_801_250L, TimeUtils.ConvertDateTimeToEpochTime(date));
        // The same clock reading marked as local gives the same number, so the conversion ignores
        // Kind and applies no time zone shift.
        Assert.Equal(1_709_164_801_250L, TimeUtils.ConvertDateTimeToEpochTime(DateTime.SpecifyKind(date, DateTimeKind.Local)));
        // A tick is 100 ns, so 5000 ticks are 0.5 ms and 25000 ticks are 2.5 ms. They become 0 and
        // 2: a half is not rounded up.
        Assert.Equal(0L, TimeUtils.ConvertDateTimeToEpochTime(new DateTime(1970, 1, 1).AddTicks(5000)));
        Assert.Equal(2L, TimeUtils.ConvertDateTimeToEpochTime(new DateTime(1970, 1, 1).AddTicks(25000)));
        Assert.Equal(2.5, TimeUtils.MillisecondsToSeconds(2500));
    }

    [Fact]
    public void DateTextsFollowTheirPatterns()
    {
        // The culture is kept and restored because it would otherwise stay changed for other code
        // on this thread.
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("en-GB");
            // The instant is 12:00 UTC on 5 March 2024. The month name follows the current
            // culture, while the order of the parts stays the same.
            Assert.Equal("5 March 2024", TimeUtils.GetDateStringFromEpochTime(1_709_640_000_000L));
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("5 März 2024", TimeUtils.GetDateStringFromEpochTime(1_709_640_000_000L));
            Assert.Equal("5.03.24", TimeUtils.GetDateStringAsNumberFormatFromEpochTime(1_709_640_000_000L));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The last two rows share one digest: characters outside ASCII turn into "?" before hashing,
    /// so "kéy" and "k?y" are the same key. Switching to UTF-8 would change the signature of such
    /// text.
    /// </summary>
    [Theory]
    [InlineData("Jefe", "what do ya want for nothing?", "W9zBRr9gdU5qBCQmCJV1x1oAPwidJzmDnexYuWTsOEM=")]
    [InlineData("key", "The quick brown fox jumps over the lazy dog", "97yD9DBThCSxMpjmqm+xQ+9NWaFJRhdZl0edvC0aPNg=")]
    [InlineData("", "", "thNnmggU2ex3L5XXeMNfxf8Wl8STcVZTxscSFEKSxa0=")]
    [InlineData("kéy", "détaü", "kob6nofL2aSbgpDsMfZMrE3WvcTXieab+9s3pMOS5KA=")]
    [InlineData("k?y", "d?ta?", "kob6nofL2aSbgpDsMfZMrE3WvcTXieab+9s3pMOS5KA=")]
    public void HmacMatchesKnownVectors(string key, string data, string expected)
    {
        Assert.Equal(expected, Crypto.GetHMAC(key, data));
    }

    /// <summary>
    /// The digest is 32 upper-case hex digits, and the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9E107D9D372BB6826BD81D3542A419D6")]
    [InlineData("café", "333027B148FC48B3494F9B895F9C857A")]
    public void Md5MatchesKnownVectors(string text, string expected)
    {
        Assert.Equal(expected, Encryption.CalculateMD5Hash(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":1}")]
    [InlineData("é ü ß 😀 日本語")]
    public void GzipRoundTripsAndIsAStandardStream(string text)
    {
        string packed = Compression.CompressStringGZip(text);

        Assert.Equal(text, Compression.DecompressStringGZip(packed));
        // A round trip alone would also pass if both helpers shared a private format. Unpacking
        // with the framework's GZipStream proves that the Base64 text holds a plain gzip stream of
        // UTF-8 bytes.
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(packed)), CompressionMode.Decompress);
        using var unpacked = new MemoryStream();
        gzip.CopyTo(unpacked);
        Assert.Equal(Encoding.UTF8.GetBytes(text), unpacked.ToArray());
    }

    [Fact]
    public void GunzipDropsAByteOrderMark()
    {
        using var packed = new MemoryStream();
        // The gzip stream must be closed before ToArray, as closing it writes the end of the data;
        // leaveOpen keeps the memory stream usable afterwards.
        using (var gzip = new GZipStream(packed, CompressionMode.Compress, leaveOpen: true))
        {
            gzip.Write([0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        }

        Assert.Equal("hi", Compression.DecompressStringGZip(Convert.ToBase64String(packed.ToArray())));
    }

    [Fact]
    public void GunzipOfBadTextFails()
    {
        Assert.Throws<FormatException>(() => Compression.DecompressStringGZip("not base64!"));
        // This text is valid Base64, so it passes the first step and fails only when the bytes
        // turn out not to be gzip.
        Assert.Throws<InvalidDataException>(() => Compression.DecompressStringGZip(Convert.ToBase64String(Encoding.ASCII.GetBytes("plain bytes"))));
    }

    [Fact]
    public void TextFilesAreWrittenWithoutABomAndReadWithTheTxtFallback()
    {
        string folder = Directory.CreateTempSubdirectory("mirovan-files").FullName;
        try
        {
            string path = Path.Combine(folder, "notes");
            FileUtils.WriteTextFile(path, "é first");
            // The second, shorter write must replace the first completely: exactly the two UTF-8
            // bytes of "é" remain, with no mark in front.
            FileUtils.WriteTextFile(path, "é");
            Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(path));
            Assert.Equal("é", FileUtils.ReadTextFile(path));

            File.WriteAllText(Path.Combine(folder, "other.txt"), "from txt");
            // No file is called "other", so the reader falls back to "other.txt".
            Assert.Equal("from txt", FileUtils.ReadTextFile(Path.Combine(folder, "other")));
            Assert.Null(FileUtils.ReadTextFile(Path.Combine(folder, "missing")));
            // Reading a folder gives null just as a missing file does, whereas writing below a
            // missing folder throws and does not create it.
            Assert.Null(FileUtils.ReadTextFile(folder));
            Assert.Throws<DirectoryNotFoundException>(() => FileUtils.WriteTextFile(Path.Combine(folder, "no", "such"), "x"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

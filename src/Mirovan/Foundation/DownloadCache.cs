using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using VLCore.Utils;
using VLCore.WebResources;

namespace Mirovan.Foundation;

/// <summary>
/// What the caches that download files into the persistent data folder share: one download at a time per address,
/// accepted only with a 2xx answer within a size limit; files and index written through a temporary file and a
/// rename; an index that does not read, logged; and the checks of the time stamp and extension of an index entry.
/// Each log line starts with its cache's own words ("Web resources: the index").
/// </summary>
internal static class DownloadCache
{
    /// <summary>
    /// Largest index file that is read, in bytes: 4 MiB. An entry is an address, a time stamp and an extension,
    /// a few hundred bytes, so that is room for over ten thousand downloads; the caches keep tens.
    /// </summary>
    public const int MAX_INDEX_BYTES = 4 << 20;

    /// <summary>
    /// Downloads <paramref name="url"/> as a routine, unless <paramref name="downloading"/> already holds it, with at
    /// most <paramref name="maxBytes"/> bytes (read when the download starts), and hands
    /// an accepted body to <paramref name="store"/>. A failed download, or with <paramref name="store"/> false a failed
    /// store, goes to <paramref name="notCached"/> with whether the answer was accepted; <paramref name="finished"/>
    /// hears whether the body was stored, at once when the address is already being downloaded. Without an HTTP
    /// service nothing is reported but <paramref name="finished"/>.
    /// </summary>
    public static IEnumerator Download(
        List<string> downloading, string url, Func<long> maxBytes, Func<byte[], bool> store,
        Action<HttpResponseRecord, bool> notCached, Action<bool>? finished)
    {
        if (downloading.Contains(url))
        {
            finished?.Invoke(false);
            yield break;
        }

        downloading.Add(url);
        HttpResponseRecord? answer = null;
        HttpService? http = DeviceServices.Current?.Http;
        http?.Send(new HttpRequestRecord("GET", url) { MaxResponseBytes = maxBytes() }, response => answer = response);
        while (http != null && answer == null)
        {
            yield return null;
        }

        bool accepted = answer is { Error: null, StatusCode: >= 200 and <= 299 };
        bool succeeded = accepted && store(answer!.Body);
        if (answer != null && !succeeded)
        {
            notCached(answer, accepted);
        }

        downloading.Remove(url);
        finished?.Invoke(succeeded);
    }

    /// <summary>
    /// Writes a downloaded body to <paramref name="file"/> through a temporary file, first creating its folder with
    /// <paramref name="createFolder"/>; a failure is logged as "<paramref name="label"/> file could not be written".
    /// </summary>
    public static bool TryWriteFile(string file, byte[] body, bool createFolder, string label)
    {
        try
        {
            if (createFolder)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            }

            FileUtils.WriteBytesThroughTemporaryFile(file, body);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(label + " " + file + " could not be written (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>
    /// Replaces the index file with what <paramref name="write"/> puts out; a failed write is logged as
    /// "<paramref name="label"/> path could not be written" and the index stays in memory.
    /// </summary>
    public static void WriteIndexFile(string? path, Action<Stream> write, string label)
    {
        if (path == null)
        {
            return;
        }

        try
        {
            using var buffer = new MemoryStream();
            write(buffer);
            FileUtils.WriteBytesThroughTemporaryFile(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(label + " " + path + " could not be written (" + e.Message + ")");
        }
    }

    /// <summary>
    /// The index read by <paramref name="read"/>, or null when there is no file. An index that does not read (as one
    /// that is no regular file or is above <see cref="MAX_INDEX_BYTES"/>, see <see cref="DataFileReader"/>) is
    /// logged as "<paramref name="label"/> path cannot be read (why); <paramref name="consequence"/>", handed to
    /// <paramref name="unreadable"/> and answered as null.
    /// </summary>
    public static T? ReadIndexFile<T>(string? path, Func<Stream, T> read, string label, string consequence, Action<string> unreadable)
        where T : class
    {
        if (path == null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            if (DataFileReader.ReadOrNull(path, MAX_INDEX_BYTES) is not { } content)
            {
                return null;
            }

            using var stream = new MemoryStream(content, writable: false);
            return read(stream);
        }
        catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning(label + " " + path + " cannot be read (" + e.Message + "); " + consequence);
            unreadable(path);
            return null;
        }
    }

    /// <summary>
    /// Why an index entry's "timeStamp" and "format" are not what a download writes (a time stamp a date can hold; an
    /// extension of 1 to 8 letters and digits, or with <paramref name="formatOptional"/> none), or null with them.
    /// </summary>
    public static string? CheckStampAndFormat(NrbfObject record, bool formatOptional, out long timeStamp, out string format)
    {
        format = "";
        if (record.Get("timeStamp") is not long stamp || !WebResourcesManager.IsSafeTimeStamp(stamp))
        {
            timeStamp = 0;
            return "its time stamp is not an epoch second from 0 to " + WebResourcesManager.MAX_TIME_STAMP_SECONDS;
        }

        timeStamp = stamp;
        if (record.Get("format") is not string stored
            || !((formatOptional && stored.Length == 0) || WebResourcesManager.IsSafeFormat(stored)))
        {
            return "its extension is not 1 to 8 ASCII letters and digits";
        }

        format = stored;
        return null;
    }
}

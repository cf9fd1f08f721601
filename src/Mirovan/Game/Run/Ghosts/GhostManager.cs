using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Math;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>
/// Records the pose of a moving object at a fixed frame rate, saves each recording as a small
/// binary file per track ("Track_l" + track id + "_g" + number, numbers from 0 without gaps) and
/// loads recordings back for <see cref="GhostPlayer"/>. New recordings go to the folder
/// "GhostData/" of the persistent data folder; tracks shipped in "GhostData/" among the read-only
/// resources are found as well, and a new recording never takes a number a shipped file holds.
/// </summary>
public class GhostManager : MonoSingleton<GhostManager>
{
    public const string STORE_PATH = "GhostData/";
    public const string RECORDING_FILE_NAME = "Track";
    public const string RECORDING_COUNT_NAME = "TrackNumRecordings";
    public const int FRAME_SIZE = 8;

    /// <summary>The largest ghost file read, in bytes: some two million frames, over 18 hours at 30 frames a second.</summary>
    public const long MAX_FILE_BYTES = 64L * 1024 * 1024;

    public float m_frameRate = 30f;
    public bool m_useRubberBandingOnPlay;

    private bool m_record;
    private List<int> m_pendingEvents = [];
    private List<Frame> m_ghostDataList = [];
    private float m_nextFrameTime;
    private float m_frameDuration;
    private float m_lastRecordedPositionTime;
    private float m_recordingStartTime;
    private Frame m_lastRecordedPosition;
    private float m_finishingTime = -1f;
    private List<string> m_randomisedFileNames = [];
    private int m_nextRandomFileNameIndex;

    /// <summary>Whether players speed up or slow down by their controller's factor.</summary>
    public static bool RubberBandingOnPlay => Instance is { } manager && manager.m_useRubberBandingOnPlay;

    public bool IsRecording => m_record;

    /// <summary>The frames of the running or last recording.</summary>
    public IReadOnlyList<Frame> RecordedFrames => m_ghostDataList;

    /// <summary>The last finished recording's length in seconds; -1 before one finished.</summary>
    public float FinishingTime => m_finishingTime;

    /// <summary>The names of the shuffled playlist.</summary>
    public IReadOnlyList<string> RandomisedFileNames => m_randomisedFileNames;

    /// <summary>The folder new recordings are written to, or null without a device.</summary>
    public static string? RecordingFolder =>
        DeviceServices.Current is { } device ? Path.Combine(device.PersistentDataPath, STORE_PATH) : null;

    /// <summary>The folder of the shipped recordings, or null when the application ships no resources.</summary>
    public static string? ShippedFolder =>
        DeviceServices.Current?.ShippedResources.RootFolder is { } root ? Path.Combine(root, STORE_PATH) : null;

    /// <summary>Seconds since the level was loaded: the clock of recordings.</summary>
    protected virtual float Now => Time.timeSinceLevelLoad;

    /// <summary>The name of the file of a track's recording number, which is also logged.</summary>
    public static string GhostFileName(string id, int ghostNum)
    {
        string name = RECORDING_FILE_NAME + "_l" + id + "_g" + ghostNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Info("Ghost file: " + name);
        return name;
    }

    /// <summary>Whether the track's recording number exists, recorded on this device or shipped.</summary>
    public static bool GhostFileExists(string id, int ghostNum) => FindFile(GhostFileName(id, ghostNum)) != null;

    public void StartRecording(Vector3 position, Quaternion rotation)
    {
        float now = Now;
        m_ghostDataList = [];
        m_pendingEvents = [];
        m_frameDuration = 1f / m_frameRate;
        m_lastRecordedPosition = new Frame(position, rotation, 0);
        m_lastRecordedPositionTime = now;
        m_ghostDataList.Add(new Frame(position, rotation, 0));
        m_record = true;
        m_nextFrameTime = now + m_frameDuration;
        m_recordingStartTime = now;
    }

    /// <summary>
    /// Hands in the object's pose now. Every frame time passed since the last call gets a frame
    /// whose pose lies between the last pose and this one at that time, so frames sit on the
    /// 1 ÷ frame-rate grid whatever the call rate.
    /// </summary>
    public void Record(Vector3 position, Quaternion rotation)
    {
        if (!m_record)
        {
            return;
        }

        float now = Now;
        float span = now - m_lastRecordedPositionTime;
        while (m_nextFrameTime <= now)
        {
            float t = span > 0f ? (m_nextFrameTime - m_lastRecordedPositionTime) / span : 1f;
            m_ghostDataList.Add(new Frame(
                Vector3.Lerp(m_lastRecordedPosition.position, position, t),
                Quaternion.Lerp(m_lastRecordedPosition.rotation, rotation, t),
                TakePendingEvents()));
            m_nextFrameTime += m_frameDuration;
        }

        m_lastRecordedPosition = new Frame(position, rotation, 0);
        m_lastRecordedPositionTime = now;
    }

    /// <summary>Notes an event for the next written frame; events k and k + 32 share a bit.</summary>
    public void RecordEvent(int recordedEvent) => m_pendingEvents.Add(recordedEvent);

    /// <summary>Ends the recording and writes it as the track's next free number.</summary>
    public void FinishRecording(string id)
    {
        m_finishingTime = Now - m_recordingStartTime;
        m_record = false;
        string fileName = NextFileName(id);
        string? folder = RecordingFolder;
        if (folder == null || !IsPlainFileName(fileName))
        {
            Log.Error($"Ghost recording: \"{fileName}\" cannot be saved\n Cannot create file.");
            return;
        }

        string path = Path.Combine(folder, fileName);
        Log.Info("Ghost recording: " + path);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message + "\n Cannot create file.");
            return;
        }

        using (stream)
        {
            try
            {
                GhostFile.Write(stream, m_finishingTime, m_frameRate, m_ghostDataList);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(e.Message + "\n Cannot write to file.");
            }
        }
    }

    /// <summary>Loads the named recording and hands it to the callback; a file that cannot be opened is logged and nothing is called.</summary>
    public void LoadGhostData(string fileName, Action<GhostData> callback)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(callback);
        StartRoutine(LoadRoutine(fileName, callback));
    }

    /// <summary>Loads the playlist's next recording; does nothing, callback included, while the playlist is empty.</summary>
    public void LoadRandomGhostData(Action<GhostData> callback)
    {
        if (m_randomisedFileNames.Count == 0)
        {
            return;
        }

        LoadGhostData(RandomGhostFilename(), callback);
    }

    /// <summary>The track's recordings 0 .. count − 1 in a random order (a Fisher–Yates shuffle), played from the first.</summary>
    public void BuildRandomisedListOfFilenamesForLevel(string id)
    {
        int count = FileCount(id);
        m_randomisedFileNames = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            m_randomisedFileNames.Add(GhostFileName(id, i));
        }

        for (int k = count - 1; k >= 1; k--)
        {
            int j = SharedRandom.Range(0, k + 1);
            (m_randomisedFileNames[k], m_randomisedFileNames[j]) = (m_randomisedFileNames[j], m_randomisedFileNames[k]);
        }

        m_nextRandomFileNameIndex = 0;
    }

    /// <summary>The playlist's next name; after the last it starts again.</summary>
    public string RandomGhostFilename()
    {
        if (m_randomisedFileNames.Count == 0)
        {
            return string.Empty;
        }

        string name = m_randomisedFileNames[m_nextRandomFileNameIndex];
        m_nextRandomFileNameIndex = (m_nextRandomFileNameIndex + 1) % m_randomisedFileNames.Count;
        return name;
    }

    /// <summary>The name of the track's first number without a file.</summary>
    public string NextFileName(string id) => GhostFileName(id, FileCount(id));

    /// <summary>How many recordings of the track exist in a row from number 0.</summary>
    public int FileCount(string id)
    {
        int count = 0;
        while (GhostFileExists(id, count))
        {
            count++;
        }

        return count;
    }

    protected override void Init() => m_record = false;

    /// <summary>The recorded file of this name, else the shipped one, else null; names that would leave the folder are refused.</summary>
    private static string? FindFile(string fileName)
    {
        if (!IsPlainFileName(fileName))
        {
            Log.Warning($"Ghost files: refused the name \"{fileName}\": it must name a file inside the ghost folder");
            return null;
        }

        foreach (string? folder in new[] { RecordingFolder, ShippedFolder })
        {
            if (folder != null && File.Exists(Path.Combine(folder, fileName)))
            {
                return Path.Combine(folder, fileName);
            }
        }

        return null;
    }

    private static bool IsPlainFileName(string fileName) =>
        fileName.Length > 0 && fileName != "." && fileName != ".." && fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && fileName.IndexOfAny(['/', '\\', ':']) < 0;

    private IEnumerator LoadRoutine(string fileName, Action<GhostData> callback)
    {
        byte[] bytes;
        try
        {
            string path = FindFile(fileName) ?? throw new FileNotFoundException($"No ghost file \"{fileName}\" in {STORE_PATH}");
            bytes = DataFileReader.ReadOrNull(path, MAX_FILE_BYTES) ?? throw new FileNotFoundException($"The ghost file \"{fileName}\" is gone");
        }
        catch (DataFileRefusedException e) when (e.Refusal == DataFileRefusal.TooLarge)
        {
            Log.Error($"The ghost file \"{fileName}\" holds too many bytes, more than the {MAX_FILE_BYTES} a recording may have\n Cannot open file.");
            yield break;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message + "\n Cannot open file.");
            yield break;
        }

        var data = new GhostData { m_fileName = fileName };
        try
        {
            GhostFile.Read(bytes, data);
        }
        catch (EndOfStreamException e)
        {
            Log.Error(e.Message + "\n Cannot read from file.");
        }

        callback(data);
    }

    private int TakePendingEvents()
    {
        int bits = 0;
        foreach (int recordedEvent in m_pendingEvents)
        {
            bits |= 1 << (recordedEvent % 32);
        }

        m_pendingEvents.Clear();
        return bits;
    }
}

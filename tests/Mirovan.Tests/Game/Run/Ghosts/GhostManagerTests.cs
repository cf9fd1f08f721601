/*
 * Checks the ghost manager from recording to file and back, along with file naming, the playlist
 * and the refusal of bad files or names. Recording tests set Manager.now by hand and call
 * StartRecording, Record and FinishRecording in that order, so frame times are exact. Loading
 * tests write bytes through GhostFileBytes and go through the Load helper, where null means that
 * the callback did not come. Files sit in a recorded and a shipped folder, and numbering and
 * playlist treat the two as one series.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run.Ghosts;

[Collection("GameHost")]
public sealed class GhostManagerTests : IDisposable
{
    private readonly GhostHost m_ghosts = new();

    private GhostHost.ClockedGhostManager Manager => m_ghosts.Manager;

    public void Dispose() => m_ghosts.Dispose();

    /// <summary>
    /// Three recorded and two shipped files take the numbers 0 to 4, so the new one is 5 and goes
    /// to the recorded folder. The starting pose alone makes one frame, and 20 header bytes plus 32
    /// give 52.
    /// </summary>
    [Fact]
    public void AnEmptyRecordingIsOneFrameIn52BytesNamedAfterTheExistingOnes()
    {
        for (int n = 0; n < 3; n++)
        {
            m_ghosts.WriteFile("Track_l3_g" + n, GhostFileBytes.Build(1, 30, 0));
        }

        for (int n = 3; n < 5; n++)
        {
            m_ghosts.WriteFile("Track_l3_g" + n, GhostFileBytes.Build(1, 30, 0), shipped: true);
        }

        Manager.now = 2f;
        Manager.StartRecording(new Vector3(1f, 2f, 3f), Quaternion.identity);
        Manager.now = 2.75f;
        Manager.FinishRecording("3");

        string file = Path.Combine(m_ghosts.RecordedFolder, "Track_l3_g5");
        Assert.Equal(52, new FileInfo(file).Length);
        (double time, double rate, int count, float[][] frames) = GhostFileBytes.Read(file);
        // The stored time is the clock at the finish minus the clock at the start, 2.75 - 2 =
        // 0.75.
        Assert.Equal((0.75, 30.0, 1), (time, rate, count));
        Assert.Equal(GhostFileBytes.Pose(1f, 2f, 3f), frames[0]);
        Assert.False(File.Exists(Path.Combine(m_ghosts.ShippedFolder, "Track_l3_g5")));
        Assert.Equal(6, Manager.FileCount("3"));
        Assert.Equal("Track_l3_g6", Manager.NextFileName("3"));
    }

    [Fact]
    public void ThePlaylistHoldsEveryRecordingOfTheTrackAndWrapsAround()
    {
        for (int n = 0; n < 5; n++)
        {
            m_ghosts.WriteFile("Track_l3_g" + n, GhostFileBytes.Build(1, 30, 0), shipped: n % 2 == 0);
        }

        // Number 5 is missing, so this file lies beyond the gap and stays out of the playlist; the
        // next one belongs to another track.
        m_ghosts.WriteFile("Track_l3_g6", GhostFileBytes.Build(1, 30, 0));
        m_ghosts.WriteFile("Track_l4_g0", GhostFileBytes.Build(1, 30, 0));

        Manager.BuildRandomisedListOfFilenamesForLevel("3");
        string[] round = [.. Enumerable.Range(0, 5).Select(_ => Manager.RandomGhostFilename())];

        Assert.Equal(Enumerable.Range(0, 5).Select(n => "Track_l3_g" + n), round.Order(StringComparer.Ordinal));
        // Five draws use up the list, so the sixth gives the first name again.
        Assert.Equal(round[0], Manager.RandomGhostFilename());
    }

    /// <summary>
    /// At 4 frames a second the grid step is 0.25. The call at 0.625 yields the frames for 0.25 and
    /// 0.5 with z 2 and 4, the one at 0.7 passes no grid time and adds none, and the one at 1 adds
    /// 0.75 and 1 with z 6 and 8.
    /// </summary>
    [Fact]
    public void FramesLieOnTheFrameRateGridWhateverTheCallTimes()
    {
        Manager.m_frameRate = 4f;
        Manager.StartRecording(Vector3.zero, Quaternion.identity);
        Manager.now = 0.625f;
        Manager.Record(new Vector3(0f, 0f, 5f), Quaternion.identity);
        Manager.now = 0.7f;
        Manager.Record(new Vector3(0f, 0f, 5.6f), Quaternion.identity);
        Manager.now = 1f;
        Manager.Record(new Vector3(0f, 0f, 8f), Quaternion.AngleAxis(90f, Vector3.up));

        Assert.Equal([0f, 2f, 4f, 6f, 8f], Manager.RecordedFrames.Select(f => MathF.Round(f.position.z, 4)));
        Assert.Equal(Quaternion.AngleAxis(90f, Vector3.up).y, Manager.RecordedFrames[^1].rotation.y, 5);
    }

    /// <summary>
    /// An event number becomes a bit and the bits are combined with OR, so a repeated 5 stays 32,
    /// and 0 with 2 gives 1 + 4 = 5. Shifts of an int use the low five bits, which makes 37 act as
    /// 5, and 31 sets the sign bit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 32)]
    [InlineData(new[] { 5, 5 }, 32)]
    [InlineData(new[] { 5, 37 }, 32)]
    [InlineData(new[] { 0, 2 }, 5)]
    [InlineData(new[] { 31 }, int.MinValue)]
    public void EventsBeforeAFrameBecomeItsBitSet(int[] events, int expected)
    {
        Manager.m_frameRate = 4f;
        Manager.StartRecording(Vector3.zero, Quaternion.identity);
        foreach (int e in events)
        {
            Manager.RecordEvent(e);
        }

        Manager.now = 0.25f;
        Manager.Record(Vector3.one, Quaternion.identity);
        Manager.now = 0.5f;
        Manager.Record(Vector3.one, Quaternion.identity);
        Manager.FinishRecording("9");

        // The events go to the next frame recorded and are then cleared, so the frames before and
        // after it hold 0.
        Assert.Equal([0, expected, 0], Manager.RecordedFrames.Select(f => f.frameEvent));
        (_, _, _, float[][] frames) = GhostFileBytes.Read(Path.Combine(m_ghosts.RecordedFolder, "Track_l9_g0"));
        // The float holds these values exactly, int.MinValue included, as it is a power of two.
        Assert.Equal((float)expected, frames[1][7]);
    }

    [Fact]
    public void NothingIsRecordedBeforeTheStartOrAfterTheFinish()
    {
        Manager.now = 1f;
        Manager.Record(Vector3.one, Quaternion.identity);
        Assert.Empty(Manager.RecordedFrames);

        Manager.StartRecording(Vector3.zero, Quaternion.identity);
        Manager.FinishRecording("1");
        Manager.now = 5f;
        Manager.Record(Vector3.one, Quaternion.identity);

        Assert.Single(Manager.RecordedFrames);
        Assert.Equal(0f, Manager.FinishingTime);
    }

    [Fact]
    public void ALoadedFileGivesItsFramesBack()
    {
        m_ghosts.WriteFile("Track_l2_g0", GhostFileBytes.Build(
            2.5, 10, 2, GhostFileBytes.Pose(1f, 2f, 3f), GhostFileBytes.Pose(4f, 5f, 6f, 40f)));

        GhostData? loaded = Load("Track_l2_g0");

        Assert.Equal(("Track_l2_g0", 2.5f, 10f), (loaded!.m_fileName, loaded.m_recordingTime, loaded.m_frameRate));
        Assert.Equal(
            [new Frame(new Vector3(1f, 2f, 3f), Quaternion.identity, 0), new Frame(new Vector3(4f, 5f, 6f), Quaternion.identity, 40)],
            loaded.m_frames);
    }

    /// <summary>
    /// The file holds two whole frames. A larger count is cut to those two, a negative one gives
    /// none, and a smaller one is obeyed although more bytes follow.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 2)]
    [InlineData(-7, 0)]
    [InlineData(1, 1)]
    public void TheStoredCountIsBelievedOnlyAsFarAsTheBytesReach(int storedCount, int expectedFrames)
    {
        m_ghosts.WriteFile("Track_l2_g0", GhostFileBytes.Build(1, 30, storedCount, GhostFileBytes.Pose(1f, 0f, 0f), GhostFileBytes.Pose(2f, 0f, 0f)));

        GhostData? loaded = Load("Track_l2_g0");

        Assert.Equal(expectedFrames, loaded!.m_frames.Count);
    }

    [Fact]
    public void ALastFrameCutShortReadsItsMissingValuesAsZero()
    {
        byte[] whole = GhostFileBytes.Build(1, 30, 2, GhostFileBytes.Pose(1f, 1f, 1f), GhostFileBytes.Pose(2f, 3f, 4f, 8f));
        // Twelve bytes are the last three floats: rotation z, rotation w and the events. The
        // position survives, and the frame is kept with zeros, which leaves a rotation of all
        // zeros and not the identity.
        m_ghosts.WriteFile("Track_l2_g0", whole[..^12]);

        GhostData? loaded = Load("Track_l2_g0");

        Assert.Equal(new Frame(new Vector3(2f, 3f, 4f), new Quaternion(0f, 0f, 0f, 0f), 0), loaded!.m_frames[1]);
    }

    [Fact]
    public void AFileShorterThanItsHeaderIsLoggedAndWhatWasReadIsHandedOn()
    {
        // Twelve bytes hold the time and half of the rate, so the time arrives as 4 and the rate
        // stays 0. Unlike a file that cannot be opened, this one still reaches the callback.
        m_ghosts.WriteFile("Track_l2_g0", GhostFileBytes.Build(4, 30, 0)[..12]);

        GhostData? loaded = Load("Track_l2_g0");

        Assert.Equal((4f, 0f), (loaded!.m_recordingTime, loaded.m_frameRate));
        Assert.Empty(loaded.m_frames);
        Assert.True(m_ghosts.Logged("\n Cannot read from file."));
    }

    [Theory]
    [InlineData("Track_l2_g0")]
    [InlineData("../persistent/x")]
    [InlineData("")]
    public void AMissingOrRefusedFileIsLoggedAndNothingIsCalledBack(string name)
    {
        Assert.Null(Load(name));
        Assert.True(m_ghosts.Logged("\n Cannot open file."));
    }

    [Fact]
    public void AFileLargerThanAnyRecordingIsNotRead()
    {
        string path = m_ghosts.WriteFile("Track_l2_g0", GhostFileBytes.Build(1, 30, int.MaxValue));
        using (var stream = new FileStream(path, FileMode.Open))
        {
            // Setting the length makes the file one byte too large without writing its content.
            stream.SetLength(GhostManager.MAX_FILE_BYTES + 1);
        }

        Assert.Null(Load("Track_l2_g0"));
        Assert.True(m_ghosts.Logged("more than the 67108864 a recording may have\n Cannot open file."));
    }

    /// <summary>
    /// The id becomes part of the file name, so its path steps would climb out of the recording
    /// folder. Both writing and the existence check refuse it, and the search of the whole root
    /// confirms that no such file appeared.
    /// </summary>
    [Fact]
    public void ATrackIdThatWouldLeaveTheFolderIsRefused()
    {
        Manager.StartRecording(Vector3.zero, Quaternion.identity);
        Manager.FinishRecording("/../../escape");

        Assert.True(m_ghosts.Logged("Cannot create file."));
        Assert.False(GhostManager.GhostFileExists("/../../escape", 0));
        Assert.DoesNotContain(Directory.EnumerateFiles(m_ghosts.Root, "*", SearchOption.AllDirectories), f => f.Contains("escape", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyPlaylistLoadsNothing()
    {
        bool called = false;

        Manager.LoadRandomGhostData(_ => called = true);

        Assert.False(called);
        Assert.Equal(string.Empty, Manager.RandomGhostFilename());
    }

    /// <summary>
    /// Steps the host once before returning, so a callback that arrives during the next frame is
    /// still caught.
    /// </summary>
    private GhostData? Load(string name)
    {
        GhostData? loaded = null;
        Manager.LoadGhostData(name, data => loaded = data);
        m_ghosts.Host.Step();
        return loaded;
    }
}

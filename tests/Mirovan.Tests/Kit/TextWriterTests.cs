/*
 * Checks how a TextWriter types a message into the Text on its own object, when it calls back and
 * which sounds it requests. The constructor builds both components and puts a recording audio
 * manager in place. SetText shows the first letter at once, and each host step then brings the
 * next one. The Type helper steps until the callback arrives and collects the distinct texts seen
 * on the way, while other tests step by hand to look at single frames.
 */
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLAudio;
using VLGameplay;
using TextWriter = VLGameplay.TextWriter;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class TextWriterTests : IDisposable
{
    private readonly KitHost m_kit = new();
    private readonly RecordingAudio m_audio = new();
    private readonly Text m_text;
    private readonly TextWriter m_writer;

    public TextWriterTests()
    {
        // The recorder is both the audio manager and its own delegate, so it also supplies the
        // sound list.
        m_audio.Initialise(m_audio);
        Corvane.InitialiseAudioCorvane(m_audio);
        var go = new GameObject("Dialogue");
        m_text = go.AddComponent<Text>();
        // Set before the writer is added, so that a test can see the writer clear it on creation.
        m_text.text = "left over";
        m_writer = go.AddComponent<TextWriter>();
    }

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// A one-letter tag with a matching end appears together with its content: after "x" comes
    /// "x&lt;b&gt;bold&lt;/b&gt;" in a single step. Where rich text is off, the end tag is missing
    /// or different, or the tag is longer as in "&lt;color=red&gt;", the characters are typed
    /// singly.
    /// </summary>
    [Theory]
    [InlineData("ab", true, new[] { "a", "ab" })]
    [InlineData("x<b>bold</b>y", true, new[] { "x", "x<b>bold</b>", "x<b>bold</b>y" })]
    [InlineData("<i>o</i>", true, new[] { "<i>o</i>" })]
    [InlineData("x<b>bold</b>y", false, new[] { "x", "x<", "x<b", "x<b>", "x<b>b" })]
    [InlineData("a<b>c</i>", true, new[] { "a", "a<", "a<b", "a<b>", "a<b>c" })]
    [InlineData("ab<", true, new[] { "a", "ab", "ab<" })]
    [InlineData("ab<b", true, new[] { "a", "ab", "ab<", "ab<b" })]
    [InlineData("<b>", true, new[] { "<", "<b", "<b>" })]
    [InlineData("x<b>y</b", true, new[] { "x", "x<", "x<b", "x<b>", "x<b>y" })]
    [InlineData("<color=red>r</color>", true, new[] { "<", "<c", "<co" })]
    public void TypingShowsOneLetterAStepAndAOneLetterTagWithItsContentInOne(string message, bool richText, string[] firstSteps)
    {
        m_text.supportRichText = richText;
        List<string> shown = Type(message, out int callbacks);

        // A case lists only the opening steps; the last text shown must still equal the whole
        // message.
        Assert.Equal(firstSteps, shown.Take(firstSteps.Length));
        Assert.Equal(message, shown[^1]);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void TheCallbackComesAfterTheLastLetterOnePauseLater()
    {
        bool done = false;
        m_writer.SetText("ab", () => done = true);
        Assert.Equal("a", m_text.text);

        m_kit.Host.Step();
        // The last letter is visible here, but the callback needs one more step.
        Assert.Equal(("ab", false), (m_text.text, done));
        m_kit.Host.Step();

        Assert.True(done);
    }

    [Fact]
    public void TheTalkSoundPlaysOnEverySecondStepCarryingOverToTheNextMessage()
    {
        m_writer.m_sound = true;
        Type("ab", out _);
        Assert.Single(m_audio.Played);
        Type("cde", out _);

        // Two letters give one sound and five letters in all give three, which fits sounds at a, c
        // and e.
        Assert.Equal(3, m_audio.Played.Count);
        Assert.All(m_audio.Played, play => Assert.Equal((m_audio.Sounds.Talk, AudioManager.CHANNEL_SFX, 0UL, true, false, 1f), play));
    }

    [Fact]
    public void FinishMessageShowsTheWholeMessageAndNeverCallsTheTypingCallback()
    {
        bool done = false;
        m_writer.SetText("hello there", () => done = true);
        m_kit.Host.Step();

        m_writer.FinishMessage();
        // One letter per step would need 9 more steps and a pause, so 20 frames would reveal a
        // typing run that was still going and its callback.
        m_kit.Host.StepFrames(20);

        Assert.Equal(("hello there", false), (m_text.text, done));
    }

    [Fact]
    public void ANewMessageStopsTheOldOneAndClearingLetsTypingGoOnIntoTheClearedText()
    {
        m_writer.SetText("first message");
        m_kit.Host.Step();
        m_writer.SetText("wxyz");
        // The text is "w" alone, so the new message replaces what the first one had typed.
        Assert.Equal("w", m_text.text);

        m_writer.ClearMessage();
        m_kit.Host.StepFrames(10);

        // Clearing empties the shown text without stopping the typing: "w" is gone, and x, y and z
        // are added to the empty text.
        Assert.Equal("xyz", m_text.text);
    }

    [Fact]
    public void TheWriterFindsItsTextAndClearsItWhenCreated()
    {
        Assert.Same(m_text, m_writer.m_textComp);
        Assert.Equal(string.Empty, m_text.text);
    }

    private List<string> Type(string message, out int callbacks)
    {
        int calls = 0;
        var shown = new List<string>();
        m_writer.SetText(message, () => calls++);
        // Recorded before the loop because the first letter appears without a step.
        shown.Add(m_text.text);
        // Ends at the first callback. The limit of 100 frames turns a writer that does not finish
        // into a failed assertion instead of an endless loop.
        for (int frame = 0; frame < 100 && calls == 0; frame++)
        {
            m_kit.Host.Step();
            // Steps that leave the text as it was, such as the pause before the callback, add no
            // entry.
            if (m_text.text != shown[^1])
            {
                shown.Add(m_text.text);
            }
        }

        Assert.True(calls > 0, $"Timed out after 100 frames waiting for \"{message}\" to be typed");
        callbacks = calls;
        return shown;
    }

    /// <summary>An audio service that records what it is asked to play.</summary>
    private sealed class RecordingAudio : AudioManager, AudioManager.IDelegate
    {
        /// <summary>
        /// One list is kept for the object's lifetime, so the Talk clip an assertion compares with
        /// comes from the same list the writer was given.
        /// </summary>
        public AudioSoundList Sounds { get; } = new();

        public List<(AudioClipReference? Clip, int Channel, ulong Delay, bool Force, bool Looping, float Pitch)> Played { get; } = [];

        public AudioMixer? GetAudioMixer() => null;

        public AudioMixerSnapshot? GetAllSnapshot() => null;

        public AudioMixerSnapshot? GetNoneSnapshot() => null;

        public AudioMixerSnapshot? GetMusicSnapshot() => null;

        public AudioMixerSnapshot? GetSFXSnapshot() => null;

        public AudioSoundList GetAudioSoundList() => Sounds;

        /// <summary>
        /// Only notes the arguments: nothing is played, and the sound's own callback is neither
        /// stored nor called.
        /// </summary>
        public override void Play(AudioClipReference? clipRef, int channel, ulong delay, bool force, bool looping, Action? callback, float pitch) =>
            Played.Add((clipRef, channel, delay, force, looping, pitch));
    }
}

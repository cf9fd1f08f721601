/*
 * Checks how documents compare by update time, in what order their JSON keys are bound, and how a
 * partial parse is completed later. The small types nested here give a plain document, one whose
 * cached copy may not be overwritten, and a data object that is no document. The parse tests
 * decode JSON to a Hashtable and hand it to ParseResponse, whose second argument decides whether
 * the keys after the header are read at once or wait until a later call needs them.
 */
using System.Collections;
using Mirovan.Server;
using VLServer.Requests;

namespace Mirovan.Tests.Server;

public class ServerObjectDocumentTests
{
    public sealed class Note : ServerObjectDocument
    {
        public string? body;
        public int[]? marks;

        /// <summary>
        /// The base call comes first because it binds the five header keys, and the order of the
        /// calls is the order of the keys.
        /// </summary>
        protected override void AddMappings()
        {
            base.AddMappings();
            AddMapping("body", () => body, false);
            AddMapping("marks", () => marks, false);
        }
    }

    public sealed class Pinned : ServerObjectDocument
    {
        /// <summary>
        /// Returning true makes IsNewer answer false for an arriving copy, even one at
        /// long.MaxValue against a cached time of 0.
        /// </summary>
        public override bool DisableOverwriteCache()
        {
            return true;
        }
    }

    public sealed class Fragment : ServerObjectBase
    {
        protected override void AddMappings()
        {
        }
    }

    private const string NOTE = "{\"object_id\": \"n1\", \"object_type\": \"note\", \"deleted_on\": 0, \"created_on\": 1700000000000, "
        + "\"updated_on\": 1700000005000, \"body\": \"hello\", \"marks\": [1, 2]}";

    /// <summary>
    /// Equal times keep the cached copy, so 5 against 5 gives false. The last row differs by 1 at a
    /// size where a float would lose the difference.
    /// </summary>
    [Theory]
    [InlineData(5L, 5L, false)]
    [InlineData(6L, 5L, true)]
    [InlineData(4L, 5L, false)]
    [InlineData(1700000000001L, 1700000000000L, true)]
    public void TheCopyWithTheStrictlyGreaterUpdateTimeIsNewer(long arriving, long cached, bool expected)
    {
        Assert.Equal(expected, new Note { updatedOn = arriving }.IsNewer(new Note { updatedOn = cached }));
    }

    [Fact]
    public void AnythingReplacesAMissingOrNonDocumentCopyButNothingReplacesAPinnedOne()
    {
        var arriving = new Note { updatedOn = 1 };
        Assert.True(arriving.IsNewer(null));
        Assert.True(arriving.IsNewer(new Fragment()));
        Assert.False(new Note { updatedOn = long.MaxValue }.IsNewer(new Pinned { updatedOn = 0 }));
        Assert.True(new Fragment().IsNewer(arriving));
    }

    [Fact]
    public void TheHeaderKeysComeFirst()
    {
        // Constructing an instance fills the key map of the class, which GetKeys then reads; the
        // object itself is not needed.
        _ = new Note();
        Assert.Equal(
            new[] { "object_id", "object_type", "deleted_on", "created_on", "updated_on", "body", "marks" },
            ServerObjectMappings.GetKeys(typeof(Note)));
    }

    [Fact]
    public void APartialParseReadsTheHeaderAndPopulatingReadsTheRest()
    {
        var note = new Note();
        note.ParseResponse((Hashtable)JSON.JsonDecode(NOTE)!, false);
        Assert.Equal("n1", note.GetObjectID());
        Assert.Equal("note", note.objectType);
        Assert.Equal(1700000000000L, note.createdOn);
        Assert.Equal(1700000005000L, note.updatedOn);
        Assert.Null(note.body);

        // Called for its side effect: it returns null for this document, but it also reads the
        // keys the partial parse left, so body goes from null to hello.
        Assert.Null(note.GetCacheDependecies());
        Assert.Equal("hello", note.body);
        Assert.Equal(new[] { 1, 2 }, note.marks);
    }

    [Fact]
    public void SerialisingAPartlyParsedDocumentPopulatesItFirst()
    {
        var note = new Note();
        note.ParseResponse((Hashtable)JSON.JsonDecode(NOTE)!, false);
        Hashtable table = note.GenerateHashTable(false);
        Assert.Equal("hello", table["body"]);
        Assert.Equal("hello", note.body);
        // Neither the header nor the keys of Note are bound as uploadable, so asking for
        // uploadable fields alone gives an empty table.
        Assert.Empty(note.GenerateHashTable(true));
    }

    [Fact]
    public void AParseWithPopulatingReadsEveryKey()
    {
        var note = new Note();
        note.ParseResponse((Hashtable)JSON.JsonDecode(NOTE)!, true);
        Assert.Equal("hello", note.body);

        // A second parse touches only the keys it carries, so objectID keeps n1 from the first.
        note.ParseResponse((Hashtable)JSON.JsonDecode("{\"body\": \"changed\"}")!, true);
        Assert.Equal("changed", note.body);
        Assert.Equal("n1", note.objectID);
    }

    [Fact]
    public void APlayerParsesItsKeysAndAcquisitions()
    {
        var player = new Player();
        player.ParseResponse((Hashtable)JSON.JsonDecode(
            "{\"object_id\": \"p7\", \"object_type\": \"player\", \"updated_on\": 1700000000000, \"country\": \"NL\", "
            + "\"push_notification_token\": \"tok\", \"last_active\": 1700000000999, \"player_type\": \"regular_player\", "
            + "\"record_analytics\": true, \"advertising_id\": \"AD\", \"pristine_player\": true, "
            + "\"acquisition\": [{\"status\": \"organic\", \"source_hash\": \"h\", \"campaign_hash\": \"c\"}]}")!, true);

        Assert.Equal("p7", player.objectID);
        Assert.Equal("NL", player.country);
        Assert.Equal("tok", player.pushNotificationToken);
        Assert.Equal(1700000000999L, player.lastActive);
        Assert.Equal(Player.REGULAR_PLAYER, player.playerType);
        Assert.True(player.recordAnalytics);
        Assert.True(player.pristinePlayer);
        Assert.Equal("AD", player.advertisingID);
        Player.Acquisition acquisition = Assert.Single(player.acquisition!);
        Assert.Equal("organic", acquisition.status);
        Assert.Equal("h", acquisition.sourceHash);
        Assert.Equal("c", acquisition.campaignHash);
    }
}

using System.Formats.Nrbf;
using GameRequests;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Server;
using VLGameSettings.GameSettings;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>The shipped baked snapshot: made from its sources, and enough for a first launch without network.</summary>
[Collection("GameHost")]
public sealed class BakedSnapshotTests : IDisposable
{
    private static readonly string s_resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    private readonly GameHost _host = new(new GameHostOptions { ResourcesFolder = s_resources });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Shipped_snapshot_is_what_its_source_documents_give()
    {
        byte[] shipped = File.ReadAllBytes(Path.Combine(s_resources, BakedSnapshotBuilder.OUTPUT));

        byte[] built = BakedSnapshotBuilder.BuildFromResources(s_resources);

        Assert.True(
            CacheSnapshotFile.Unframe(shipped).AsSpan().SequenceEqual(CacheSnapshotFile.Unframe(built)),
            "The baked cache snapshot differs from its sources: run dotnet run --project tools/Mirovan.BakeCache");
    }

    [Fact]
    public void Settings_document_is_written_in_the_agreed_member_order()
    {
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(
            CacheSnapshotFile.Unframe(File.ReadAllBytes(Path.Combine(s_resources, BakedSnapshotBuilder.OUTPUT)))));
        var pairs = ((SZArrayRecord<SerializationRecord?>)root.GetClassRecord("cacheObjects")!.GetArrayRecord("KeyValuePairs")!).GetArray();
        ClassRecord settings = pairs.Cast<ClassRecord>().Single(pair => pair.GetString("key") == "settings").GetClassRecord("value")!;

        Assert.Equal("VLGameSettings.GameSettings.GameSettings", settings.TypeName.FullName);
        Assert.Equal(
            ["gameplaySettings", "upgrades", "offlineEarningsVideoRewardButton", "youEarnedVideoRewardButtons", "projectPushNotificationSettings",
                "minigameSettings", "gameID", "abGroup", "adPlacementProviderWaterfall", "adSettings", "analitycsSamplingSettings",
                "crossPromotionSettings", "firehoseSettings", "forceConnectionSettings", "gdpr", "idfaSettings", "pellixSettings", "links",
                "mutationHistorySettings", "pushNotificationInfos", "pushNotificationSettings", "ratingsSettings", "webImageSettings",
                "tenjinAttributionSettings", "xPromoSettings", "loadGameSettings",
                "objectID", "objectType", "deletedOn", "createdOn", "updatedOn", "isTempObject"],
            settings.MemberNames);
        Assert.Equal("VLGameSettings.GameSettings.GameSettings+GameplaySettings", settings.GetClassRecord("gameplaySettings")!.TypeName.FullName);
    }

    [Fact]
    public void First_launch_without_network_answers_settings_and_levels_from_the_baked_snapshot()
    {
        _host.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        var server = new VLServer.Server.Server();
        server.Initialise(new LevelTypes());

        var settingsRequest = new Request { method = "GET", endpoint = "games-settings", cacheToDisk = true, cacheObjectIDs = ["settings"] };
        new BaseOptions().UpdateArgs(settingsRequest.requestData.args);
        var settingsAnswers = new List<ResponseObjectHandler>();
        server.QueueRequest(settingsRequest, null, null, settingsAnswers.Add, settingsAnswers.Add, 0);

        var levelsRequest = new Request
        {
            method = "GET",
            endpoint = "mirovan/levels",
            cacheToDisk = true,
            hitCacheSearch = new CacheSearchCriteria { type = typeof(Level) },
            helperCacheSearch = [new CacheSearchCriteria { type = typeof(LevelOrder) }],
        };
        new BaseOptions().UpdateArgs(levelsRequest.requestData.args);
        var levelAnswers = new List<ResponseObjectHandler>();
        server.QueueRequest(levelsRequest, null, null, levelAnswers.Add, levelAnswers.Add, 5000);

        GameSettings settings = Assert.Single(settingsAnswers).GetHit<GameSettings>("settings")!;
        Assert.Equal(GameSettings.GAME_ID, settings.gameID);
        Assert.NotNull(settings.gameplaySettings);
        ResponseObjectHandler levels = Assert.Single(levelAnswers);
        LevelOrder order = levels.GetHelperObject<LevelOrder>()!;
        Assert.Equal(["Level 1", "Level 2", "Level 3"], order.orderedLevelIDs!.Select(id => levels.GetHit<Level>(id)!.levelName));
        Assert.Empty(_host.Device.Http.SentRequests);
        Assert.True(File.Exists(Path.Combine(_host.Device.PersistentDataPath, "pellix_cache.dat.gz1")));
    }

    private sealed class LevelTypes : VLServer.Server.Server.IDelegate
    {
        public void RegisterServerObjects()
        {
            ServerObjectFactory.RegisterType<Level>(Level.OBJECT_TYPE);
            ServerObjectFactory.RegisterType<LevelOrder>(LevelOrder.OBJECT_TYPE);
        }

        public GameObject? GetForceUpgradePopUp() => null;

        public GameObject? GetForceABSystemPrefab() => null;
    }
}

/*
 * Guards against a document class being added without a registration. The test lets the game's
 * component and then the SDK list fill the static registry, gathers by reflection the concrete
 * ServerObjectDocument subclasses of that assembly, and compares the two sets by full name.
 * Classes read only inside other documents are taken out of the reflected side, so registering one
 * of them would fail the test as well.
 */
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Server;
using VLServer.Requests;

namespace Mirovan.Tests.Server;

/// <summary>The one list of document types: no document class of the system is left out of the registry.</summary>
[Collection("GameHost")]
public sealed class SdkServerObjectsTests
{
    /// <summary>Document classes that are never an answer's document of their own, and why.</summary>
    private static readonly Dictionary<Type, string> s_readInsideOthers = new()
    {
        [typeof(XPromoCampaign)] = "read only as an entry of an xpromo_struct's campaign lists",
        [typeof(XPromoCreative.Stage)] = "read only as an entry of an xpromo_creative's stages",
        [typeof(XPromoCreative.Timer)] = "read only as an entry of a stage's timers",
    };

    [Fact]
    public void Every_document_class_is_registered_under_one_name_by_the_sdk_list_or_the_game()
    {
        using var host = new GameHost(new GameHostOptions());
        ServerStaticState.Reset();
        new GameObject("server").AddComponent<GameServerInterface>().RegisterServerObjects();
        SdkServerObjects.RegisterTypes();

        List<KeyValuePair<string, Type>> registered = [.. ServerObjectFactory.GetRegisteredTypes()];
        string[] documents = [.. typeof(ServerObjectDocument).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(ServerObjectDocument)) && !t.IsAbstract && !s_readInsideOthers.ContainsKey(t))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)];

        // Both sides are sorted but not made distinct, so a class registered under two names
        // appears twice on the right and fails the comparison.
        Assert.Equal(documents, registered.Select(r => r.Value.FullName!).Order(StringComparer.Ordinal));
        Assert.All(registered, r => Assert.Equal(r.Key, ServerObjectFactory.GetObjectType(r.Value)));
        ServerStaticState.Reset();
    }
}

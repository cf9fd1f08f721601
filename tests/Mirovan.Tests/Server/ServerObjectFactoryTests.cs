/*
 * Checks the registry that turns type names into new document objects and classes back into names.
 * A test registers classes under names, then asks ServerObjectFactory for instances or for the
 * name of a class, and ServerObjectMappings for the keys that registering has bound. The registry
 * is static and shared by the process, so the constructor and Dispose both reset it around each
 * test.
 */
using Mirovan.Foundation;
using Mirovan.Server;
using VLServer.Requests;

namespace Mirovan.Tests.Server;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps the others in GameHost
/// from changing the static registry during a test.
/// </summary>
[Collection("GameHost")]
public sealed class ServerObjectFactoryTests : IDisposable
{
    public ServerObjectFactoryTests()
    {
        ServerStaticState.Reset();
    }

    public void Dispose()
    {
        ServerStaticState.Reset();
    }

    public sealed class Ledger : ServerObjectDocument
    {
        public Dictionary<string, int>? balances;

        protected override void AddMappings()
        {
            base.AddMappings();
            AddMapping("balances", () => balances, false);
        }
    }

    public sealed class Stamp : ServerObjectDocument
    {
    }

    public class Card : ServerObjectDocument
    {
    }

    /// <summary>
    /// Derives from Card so that a test can show that a registered base class does not lend its
    /// name to a subclass.
    /// </summary>
    public sealed class SpecialCard : Card
    {
    }

    [Fact]
    public void TheFactoryMakesEachRegisteredTypeAndNamesItBack()
    {
        SdkServerObjects.RegisterTypes();
        ServerObjectFactory.RegisterType<Ledger>("ledger");
        ServerObjectFactory.RegisterType<Stamp>("stamp");

        // Names come back in the order of registration, so the SDK types precede ledger and stamp.
        Assert.Equal(
            new[]
            {
                "player", "game", "product", "bank", "currency", "product_category", "inventory_item", "base_inventory",
                "inventory_group", "inventory_item_category", "purchase_rule", "item_rarity", "mutation_history_data",
                "cross_promotion_ad", "cross_promotion_location", "xpromo_struct", "xpromo_creative",
                "gdpr_consent_record", "ledger", "stamp",
            },
            ServerObjectFactory.GetRegisteredTypes().Select(r => r.Key));
        foreach ((string name, Type type) in ServerObjectFactory.GetRegisteredTypes())
        {
            ServerObjectDocument? made = ServerObjectFactory.CreateInstance(name);
            Assert.IsType(type, made);
            Assert.Null(made!.objectID);
            Assert.Equal(name, ServerObjectFactory.GetObjectType(type));
            // Each call makes a new object, so filling one does not change another of the same
            // type.
            Assert.NotSame(made, ServerObjectFactory.CreateInstance(name));
        }
    }

    [Fact]
    public void RegisteringBuildsTheKeyMapOfTheClass()
    {
        ServerObjectFactory.RegisterType<Ledger>("ledger");
        Assert.Equal(
            new[] { "object_id", "object_type", "deleted_on", "created_on", "updated_on", "balances" },
            ServerObjectMappings.GetKeys(typeof(Ledger)));

        SdkServerObjects.RegisterTypes();
        Assert.Equal(
            new[]
            {
                "object_id", "object_type", "deleted_on", "created_on", "updated_on", "country", "push_notification_token",
                "status", "last_active", "player_type", "acquisition", "record_analytics", "advertising_id", "vendor_id",
                "pristine_player", "facebook_business_token", "adjust_id",
            },
            ServerObjectMappings.GetKeys(typeof(Player)));
        // Registering the SDK types also builds the map of the class nested in the acquisition
        // field of Player.
        Assert.NotNull(ServerObjectMappings.GetKeys(typeof(Player.Acquisition)));
    }

    [Fact]
    public void ANameRegisteredTwiceKeepsItsFirstClass()
    {
        // The second call for thing is ignored, which leaves Ledger without a name. Stamp then
        // gets a second name, but the lookup by class still gives the first, thing.
        ServerObjectFactory.RegisterType<Stamp>("thing");
        ServerObjectFactory.RegisterType<Ledger>("thing");
        ServerObjectFactory.RegisterType<Stamp>("other");

        Assert.IsType<Stamp>(ServerObjectFactory.CreateInstance("thing"));
        Assert.Null(ServerObjectFactory.GetObjectType(typeof(Ledger)));
        Assert.Equal("thing", ServerObjectFactory.GetObjectType(typeof(Stamp)));
    }

    [Fact]
    public void ObjectTypesNameOnlyTheExactRegisteredClass()
    {
        ServerObjectFactory.RegisterType<Card>("card");
        Assert.Equal("card", ServerObjectFactory.GetObjectType(typeof(Card)));
        Assert.Null(ServerObjectFactory.GetObjectType(typeof(SpecialCard)));
        Assert.Null(ServerObjectFactory.GetObjectType(typeof(ServerObjectDocument)));
    }

    /// <summary>
    /// Lookup takes the exact registered name: a change of case, a leading space, a .NET type name,
    /// null or the empty string gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Player")]
    [InlineData("PLAYER")]
    [InlineData(" player")]
    [InlineData("VLServer.Requests.Player")]
    [InlineData("System.Object")]
    [InlineData("System.IO.FileInfo, System.Runtime")]
    public void NamesFromOutsideMakeOnlyRegisteredTypes(string? objectType)
    {
        SdkServerObjects.RegisterTypes();
        Assert.Null(ServerObjectFactory.CreateInstance(objectType));
        Assert.Null(ServerObjectFactory.CreateInstance(typeof(Player).AssemblyQualifiedName));
        // Shows that the registry was filled, so the nulls above do not come from an empty one.
        Assert.IsType<Player>(ServerObjectFactory.CreateInstance("player"));
    }

    [Fact]
    public void ATemporaryDocumentTakesItsIdAndItsRegisteredTypeName()
    {
        ServerObjectFactory.RegisterType<Stamp>("stamp");
        var stamp = new Stamp();
        stamp.Initialise("123-1700000000000");
        Assert.True(stamp.isTempObject);
        Assert.Equal("123-1700000000000", stamp.objectID);
        Assert.Equal("stamp", stamp.objectType);

        // Without a registered name, Initialise still marks the object as temporary and leaves
        // objectType null instead of throwing.
        var unregistered = new Ledger();
        unregistered.Initialise("x");
        Assert.True(unregistered.isTempObject);
        Assert.Null(unregistered.objectType);
    }
}

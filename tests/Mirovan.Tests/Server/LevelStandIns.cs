/*
 * Defines two server documents for the tests, each adding one mapped field to those of its base
 * class. They are created from answers once their types are registered with ServerObjectFactory.
 */
using VLServer.Requests;

namespace Mirovan.Tests.Server;

/// <summary>Stand-ins of the game's level documents ("mirovan_level" and "level_order").</summary>
public static class LevelStandIns
{
    public class Level : ServerObjectDocument
    {
        public string? scene;

        protected override void AddMappings()
        {
            // Calling the base keeps its mappings; the new field is added to them.
            base.AddMappings();
            AddMapping("scene", () => scene, false);
        }
    }

    public class LevelOrder : ServerObjectDocument
    {
        public string[]? orderedLevelIDs;

        protected override void AddMappings()
        {
            base.AddMappings();
            AddMapping("ordered_level_ids", () => orderedLevelIDs, false);
        }
    }
}

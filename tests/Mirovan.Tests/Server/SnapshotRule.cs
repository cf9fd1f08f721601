/*
 * Supplies a small nested object with one text and one number field, each bound to a snake_case
 * JSON key.
 */
using VLServer.Requests;

namespace Mirovan.Tests.Server;

/// <summary>A nested data object of <see cref="SnapshotShelf"/>.</summary>
public class SnapshotRule : ServerObjectBase
{
    public string? productCode;
    public int multiplier;

    protected override void AddMappings()
    {
        AddMapping("product_code", () => productCode, false);
        AddMapping("multiplier", () => multiplier, false);
    }
}

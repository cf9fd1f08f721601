using System.Collections;
using Mirovan.Server;

namespace VLServer.Requests;

/// <summary>
/// A server object with an identity: every top-level object the backend returns. Binds the five
/// header keys first; the copy with the strictly greater "updated_on" is the newer one.
/// </summary>
public abstract class ServerObjectDocument : ServerObjectBase
{
    private static readonly string[] HEADER_KEYS = ["object_id", "object_type", "deleted_on", "created_on", "updated_on"];

    public string? objectID;
    public string? objectType;
    public long deletedOn;
    public long createdOn;
    public long updatedOn;
    public bool isTempObject;

    /// <summary>
    /// True when this copy should replace <paramref name="other"/>: always when there is no other
    /// copy or it is not a document, never when the other copy refuses to be overwritten, and
    /// otherwise only when this copy's "updated_on" is strictly greater.
    /// </summary>
    public override bool IsNewer(ServerObjectBase? other)
    {
        if (other is not ServerObjectDocument document)
        {
            return true;
        }

        if (document.DisableOverwriteCache())
        {
            return false;
        }

        return updatedOn > document.updatedOn;
    }

    /// <summary>Turns a new document into one the client made itself, under a generated id.</summary>
    public override void Initialise(string generatedID)
    {
        isTempObject = true;
        objectID = generatedID;
        objectType = ServerObjectFactory.GetObjectType(GetType());
    }

    protected override void AddMappings()
    {
        AddMapping("object_id", () => objectID, false);
        AddMapping("object_type", () => objectType, false);
        AddMapping("deleted_on", () => deletedOn, false);
        AddMapping("created_on", () => createdOn, false);
        AddMapping("updated_on", () => updatedOn, false);
    }

    /// <summary>Parses only the header keys.</summary>
    public override void ParseResponePartial(Hashtable? data, bool initEmptyArrays)
    {
        ParseResponseForKeys(data, HEADER_KEYS, initEmptyArrays);
    }

    public override string? GetObjectID()
    {
        return objectID;
    }

    /// <summary>True for a class whose cached copy must never be replaced by a newer one.</summary>
    public virtual bool DisableOverwriteCache()
    {
        return false;
    }
}

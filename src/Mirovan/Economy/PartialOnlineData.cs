/*
 * Turns waiting mutations into one POST request that carries a queue and the object types wanted
 * back. The caller fills PartialOnlineDataOptions and hands it to SendPartialOnlineData;
 * UpdateArgs of those options writes both lists into the argument table under the server's key
 * names.
 */
using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>Builds the journal's batch upload: POST "partial-online-data" with every waiting entry.</summary>
public static class PartialOnlineData
{
    public const string BANK_OBJECT = "bank";
    public const string INVENTORY_OBJECT = "base_inventory";

    public static void SendPartialOnlineData(
        PartialOnlineDataOptions requestOptions,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback)
    {
        ArgumentNullException.ThrowIfNull(requestOptions);
        var request = new Request { method = "POST", endpoint = "partial-online-data", cacheToDisk = false };
        ServerRequests.Send(request, requestOptions, new RequestCallbacks(errorCallback, successCallback));
    }

    /// <summary>The batch: the entries in ascending index order and the document types the answer returns.</summary>
    public class PartialOnlineDataOptions : BaseOptions
    {
        /// <summary>
        /// UpdateArgs keeps this list's order and does not sort, so the caller must add entries by
        /// ascending mutationIndex.
        /// </summary>
        public List<Mutation> m_data = [];
        public List<string> m_returnedTypes = [];

        public override void UpdateArgs(Hashtable args)
        {
            base.UpdateArgs(args);
            var queue = new ArrayList();
            foreach (Mutation mutation in m_data)
            {
                // Object types other than BANK take the inventory branch: a BANK entry with key
                // "gems" sends currency_code "gems" and object_type "bank", while another type
                // sends item_code and "base_inventory".
                bool bank = mutation.objectType == MutationHistoryManager.ObjectType.BANK;
                var parameters = new Hashtable
                {
                    ["type"] = mutation.type,
                    ["amount"] = mutation.amount,
                    ["description"] = string.IsNullOrEmpty(mutation.description) ? null : mutation.description,
                    [bank ? "currency_code" : "item_code"] = mutation.objectKey,
                };
                queue.Add(new Hashtable
                {
                    ["mutation_index"] = mutation.mutationIndex,
                    ["object_type"] = bank ? BANK_OBJECT : INVENTORY_OBJECT,
                    ["parameters"] = parameters,
                });
            }

            // With no entries the queue key is still sent, holding an empty list.
            args["queue"] = queue;
            args["returned_object_types"] = new ArrayList(m_returnedTypes);
        }
    }
}

/*
 * Requests the inventory and the catalogue and turns the answers into calls on the delegate. An
 * inventory answer is passed on as the raw handler, with live and cached answers going to
 * different methods. A catalogue answer is first unpacked by ItemsAnswer into items, groups,
 * categories and rarities.
 */
using System.Collections;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>The request wrapper of the inventory and the item catalogue; its delegate is the inventory manager.</summary>
public class InventoryServer : BaseServer
{
    private readonly IDelegate m_delegate;

    public InventoryServer(IDelegate myDelegate)
    {
        ArgumentNullException.ThrowIfNull(myDelegate);
        m_delegate = myDelegate;
    }

    public interface IDelegate
    {
        void InventorySuccess(ResponseObjectHandler responseObjectHandler);

        void InventoryCacheSuccess(ResponseObjectHandler responseObjectHandler);

        void FailedInventory();

        void SetInventoryItems(List<InventoryItem?> inventoryitems, List<InventoryGroup> inventoryGroups,
            List<InventoryCategory> inventoryCategories, List<ItemRarity> itemRarities);

        void FailedInventoryItems();
    }

    public void GetInventory(int cacheTime)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTime, requestGroupId = m_requestGroupId };
        // Inventory is searched as hit and as helper because the manager reads the first hit and
        // falls back to the helper object.
        Economy.GetInventory(options, Economy.SearchFor<Inventory>(), [Economy.SearchFor<Inventory>()],
            _ => m_delegate.FailedInventory(), m_delegate.InventorySuccess, m_delegate.InventoryCacheSuccess);
    }

    public void GetInventoryItems(int cacheTime)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTime, requestGroupId = m_requestGroupId };
        // ItemsAnswer serves both live and cached answers, so each answer that arrives rebuilds
        // the catalogue and sends its event again.
        Economy.GetInventoryItems(options, Economy.SearchFor<InventoryItem>(),
            [Economy.SearchFor<InventoryGroup>(), Economy.SearchFor<InventoryCategory>(), Economy.SearchFor<ItemRarity>()],
            ItemsFail, ItemsAnswer, ItemsAnswer);
    }

    private void ItemsFail(Hashtable error) => m_delegate.FailedInventoryItems();

    private void ItemsAnswer(ResponseObjectHandler handler)
    {
        var items = new List<InventoryItem?>();
        for (int i = 0; i < handler.GetNumHits(); i++)
        {
            // The list may hold null entries; SetInventoryItems skips them, so they are not
            // filtered here.
            items.Add(handler.GetHitFromIndex<InventoryItem>(i));
        }

        m_delegate.SetInventoryItems(items, handler.GetHelperObjects<InventoryGroup>(),
            handler.GetHelperObjects<InventoryCategory>(), handler.GetHelperObjects<ItemRarity>());
    }
}

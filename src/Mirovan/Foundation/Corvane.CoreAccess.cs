/*
 * Puts the core services behind calls that tolerate a missing service: reads answer the caller's
 * default, an empty collection, false or null, and writes are dropped. Device settings and input
 * are checked for existence at every call through LiveDeviceSettings and LiveInput, while the
 * other services get a plain null test. Typed values go to the save store under a bucket key and
 * an optional sub key, and SaveBucketData calls the store's own Save.
 */
using Mirovan.Engine.UI;
using Mirovan.Engine.Core;
using VLCore.IDFA;
using VLCore.Input;
using VLCore.Network;
using VLCore.UI;
using VLCore.Utils;
using VLCore.WebResources;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>
    /// The core services: save values, use statistics, device facts, local notifications, the core interface,
    /// the play check, input and the web-resource cache.
    /// </summary>
    public sealed class CoreAccess
    {
        private readonly SaveDataManager? m_saveDataManager;
        private readonly UseStatsManager? m_useStatsManager;
        private readonly DeviceSettingsManager? m_deviceSettingsManager;
        private readonly LocalPushNotification? m_localPushNotification;
        private readonly CoreUI? m_coreUI;
        private readonly VLInputController? m_inputController;
        private readonly NetworkSettingsManager? m_networkSettingsManager;
        private readonly VLIDFAManager? m_idfaManager;
        private readonly WebResourcesManager? m_webResourcesManager;

        /// <summary>
        /// Accepts null for any service, and that null then lasts as long as this object, because
        /// the fields are readonly. The parameter order differs from the field order: the input
        /// controller and the IDFA manager come last.
        /// </summary>
        internal CoreAccess(SaveDataManager? saveDataManager, UseStatsManager? useStatsManager,
            DeviceSettingsManager? deviceSettingsManager, LocalPushNotification? localPushNotification,
            CoreUI? coreUI, NetworkSettingsManager? networkSettingsManager,
            WebResourcesManager? webResourcesManager, VLInputController? inputController,
            VLIDFAManager? idfaManager)
        {
            m_saveDataManager = saveDataManager;
            m_useStatsManager = useStatsManager;
            m_deviceSettingsManager = deviceSettingsManager;
            m_localPushNotification = localPushNotification;
            m_coreUI = coreUI;
            m_inputController = inputController;
            m_networkSettingsManager = networkSettingsManager;
            m_idfaManager = idfaManager;
            m_webResourcesManager = webResourcesManager;
        }

        /// <summary>
        /// Read this instead of the field: the reference can stay non-null after the component has
        /// ceased to exist, and ?. alone would then still call it.
        /// </summary>
        private DeviceSettingsManager? LiveDeviceSettings =>
            EngineObject.Exists(m_deviceSettingsManager) ? m_deviceSettingsManager : null;

        /// <summary>
        /// Same check as for the device settings, repeated at each read, so input queries turn to
        /// false once the controller is gone.
        /// </summary>
        private VLInputController? LiveInput => EngineObject.Exists(m_inputController) ? m_inputController : null;

        /// <summary>
        /// Hands out the manager itself instead of wrapping its calls, so the caller has to deal
        /// with null.
        /// </summary>
        public UseStatsManager? GetUseStats() => m_useStatsManager;

        /// <summary>Whether the save store exists, so that values set now are kept.</summary>
        public bool HasSaveData() => m_saveDataManager != null;

        /// <summary>
        /// The default serves twice: it is passed to the store, and it is the answer when there is
        /// no store. A caller who must tell these cases apart can ask HasSaveData first.
        /// </summary>
        public int GetInt(string bucketKey, int defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetInt(bucketKey, subKey, defaultValue) ?? defaultValue;

        public long GetLong(string bucketKey, long defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetLong(bucketKey, subKey, defaultValue) ?? defaultValue;

        /// <summary>
        /// Here the sub key comes last so that it can be optional, but the store takes it second.
        /// GetString("a", "b", "c") therefore calls the store with "a", "c", "b", where "b" is the
        /// default. As all three are strings, the compiler would not notice a swap.
        /// </summary>
        public string GetString(string bucketKey, string defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetString(bucketKey, subKey, defaultValue) ?? defaultValue;

        public bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetBool(bucketKey, subKey, defaultValue) ?? defaultValue;

        public float GetFloat(string bucketKey, float defaultValue, string? subKey = null) =>
            m_saveDataManager?.GetFloat(bucketKey, subKey, defaultValue) ?? defaultValue;

        /// <summary>
        /// Without a store the value is lost silently, and a later GetInt answers whatever default
        /// it is given.
        /// </summary>
        public void SetInt(string bucketKey, int value, string? subKey = null) =>
            m_saveDataManager?.SetInt(bucketKey, subKey, value);

        public void SetLong(string bucketKey, long value, string? subKey = null) =>
            m_saveDataManager?.SetLong(bucketKey, subKey, value);

        /// <summary>
        /// As in GetString, the last two arguments change places on the way to the store, and both
        /// are strings, so a mix-up would compile.
        /// </summary>
        public void SetString(string bucketKey, string value, string? subKey = null) =>
            m_saveDataManager?.SetString(bucketKey, subKey, value);

        public void SetBool(string bucketKey, bool value, string? subKey = null) =>
            m_saveDataManager?.SetBool(bucketKey, subKey, value);

        public void SetFloat(string bucketKey, float value, string? subKey = null) =>
            m_saveDataManager?.SetFloat(bucketKey, subKey, value);

        /// <summary>
        /// Without a store each call creates a new empty list, so items added to one result do not
        /// show up in the next. Callers can loop over the result without a null test.
        /// </summary>
        public List<T> GetList<T>(string bucketKey, string? subKey = null) =>
            m_saveDataManager?.GetList<T>(bucketKey, subKey) ?? new List<T>();

        public void SetList<T>(string bucketKey, List<T> list, string? subKey = null) =>
            m_saveDataManager?.SetList(bucketKey, subKey, list);

        /// <summary>
        /// The notnull constraint is needed because Dictionary requires it of its key type. The
        /// fallback is a new empty dictionary, as with GetList.
        /// </summary>
        public Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string bucketKey, string? subKey = null)
            where TKey : notnull =>
            m_saveDataManager?.GetDictionary<TKey, TValue>(bucketKey, subKey) ?? new Dictionary<TKey, TValue>();

        public void SetDictionary<TKey, TValue>(string bucketKey, Dictionary<TKey, TValue> dict,
            string? subKey = null)
            where TKey : notnull =>
            m_saveDataManager?.SetDictionary(bucketKey, subKey, dict);

        /// <summary>
        /// An omitted sub key is passed on as null, and what that removes is decided by the store.
        /// </summary>
        public void DeleteKey(string bucketKey, string? subKey = null) =>
            m_saveDataManager?.DeleteKey(bucketKey, subKey);

        /// <summary>
        /// The setters above do not call Save themselves, so code that needs the values written at
        /// a given moment has to call this.
        /// </summary>
        public void SaveBucketData() => m_saveDataManager?.Save();

        /// <summary>
        /// When the component is gone, ?. skips the rest of the chain too, so Settings is not
        /// touched and the answer is null.
        /// </summary>
        public string? DeviceGetLanguageCode() => LiveDeviceSettings?.Settings.GetLanguageCode();

        public string? DeviceGetRegion() => LiveDeviceSettings?.Settings.GetRegion();

        public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody,
            string cancelKey) =>
            m_localPushNotification?.SendLocalPushNotification(inMilisecons, title, messageBody, cancelKey);

        /// <summary>
        /// Without the core interface no popup appears and closedCallback is not called, so do not
        /// let the game's flow depend on it alone.
        /// </summary>
        public void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) =>
            m_coreUI?.ShowInfoPopUp(closedCallback, overrideBodyText);

        public Canvas? GetCanvas() => m_coreUI?.GetCanvas();

        /// <summary>
        /// The callback is handed to the manager and not called here, so without a manager it does
        /// not run.
        /// </summary>
        public void TryShowIDFAPopUp(Action? callback) => m_idfaManager?.TryShowIDFAPopUp(callback);

        /// <summary>
        /// A missing manager counts as not allowed to play: the answer is false and closedCallback
        /// is not called. Code that waits for the callback after a false must allow for this.
        /// </summary>
        public bool CheckForConnectionToPlay(Action? closedCallback = null) =>
            m_networkSettingsManager?.CheckCanPlay(closedCallback) ?? false;

        /// <summary>
        /// False also covers a missing manager, so it does not prove that there is a connection.
        /// </summary>
        public bool IsAirplaneMode() => m_networkSettingsManager?.IsInAirplaneMode() ?? false;

        /// <summary>
        /// With no live controller all three button queries answer false, so a press in progress
        /// then ends without GetMouseButtonUp ever turning true.
        /// </summary>
        public bool GetMouseButtonDown(int fingerIndex) => LiveInput?.GetMouseButtonDown(fingerIndex) ?? false;

        public bool GetMouseButtonUp(int fingerIndex) => LiveInput?.GetMouseButtonUp(fingerIndex) ?? false;

        public bool GetMouseButton(int fingerIndex) => LiveInput?.GetMouseButton(fingerIndex) ?? false;

        /// <summary>
        /// Returns nothing, and without a manager the delegate is not told either; IsResourceCached
        /// and GetCachedResource show what is there.
        /// </summary>
        public void CacheResource(string url, string resourceId, WebResourcesManager.IDelegate? del = null) =>
            m_webResourcesManager?.CacheResource(url, resourceId, del);

        public string? GetCachedResource(string url) => m_webResourcesManager?.GetCachedResource(url);

        /// <summary>
        /// The second argument is fixed to false, so callers here cannot choose it.
        /// </summary>
        public bool IsResourceCached(string url) => m_webResourcesManager?.IsResourceCached(url, false) ?? false;
    }
}

namespace Mirovan.Engine.Vendors;

/// <summary>The answer to an advertising-identifier request.</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg);

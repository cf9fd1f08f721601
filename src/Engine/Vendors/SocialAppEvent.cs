namespace Mirovan.Engine.Vendors;

/// <summary>One app event as the social-network SDK took it: its name, the value to sum and its parameters (none when none were given).</summary>
public sealed record SocialAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);

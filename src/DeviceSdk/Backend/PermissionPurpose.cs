namespace Stormkins.DeviceSdk.Backend;

/// <summary>The Java value of the permission purpose class: why the game asks, and for which permission.</summary>
internal sealed record PermissionPurpose(string Title, string Permission);

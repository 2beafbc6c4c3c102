namespace Stormkins.Engine.Java;

/// <summary>
/// The fully qualified names of the native SDK's seven Java classes, by role: what a build's settings name
/// and what a stand-in of the SDK registers, handed over whole so no caller lines up seven texts by position.
/// </summary>
public sealed record SdkJavaClassNames(
    string Plugin,
    string Ad,
    string AccountUi,
    string LifeCycle,
    string Push,
    string PermissionPurpose,
    string Marketing);

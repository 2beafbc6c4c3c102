using Tests.Shared;

namespace Content.Tests.Support;

/// <summary>The content tool from this test's output folder, run as its own process.</summary>
public static class ContentTool
{
    public static (int ExitCode, string Output, string Error) Run(string workingDirectory, params string[] arguments) =>
        Tool.Try(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", workingDirectory,
            [Path.Combine(AppContext.BaseDirectory, "Stormkins.Content.dll"), .. arguments]);
}

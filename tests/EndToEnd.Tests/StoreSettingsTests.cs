/*
 * Pins two results of StoreSettings with literal inputs: the problem text, or null, that a host
 * and key pair gives, and the JSON left when one configuration is merged over another.
 */
using Bridge;
using Stormkins.Player;

namespace EndToEnd.Tests;

public sealed class StoreSettingsTests
{
    private const string PublicKey = "-----BEGIN PUBLIC KEY-----\nMFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEuG8FSMuVh+ABc86bQB1aiKMNwhDy\nnQd2dFHqeBb3q5ftziw9rpMoYm6QjVUawyD2LO5/rrX81XGrad869Xu4/A==\n-----END PUBLIC KEY-----";

    [Theory]
    [InlineData("https://cdn.acme.example", PublicKey, null)]
    [InlineData("http://10.0.0.5:8080", PublicKey, null)]
    [InlineData("", PublicKey, "HotPatchProductionHost")]
    [InlineData("ftp://cdn.acme.example", PublicKey, "HotPatchProductionHost")]
    [InlineData("cdn.acme.example", PublicKey, "HotPatchProductionHost")]
    [InlineData("https://cdn.acme.example", "", "CodeSigningPublicKey")]
    [InlineData("https://cdn.acme.example", "-----BEGIN PUBLIC KEY-----\nnot a key\n-----END PUBLIC KEY-----", "not a P-256 public key")]
    [InlineData("https://cdn.acme.example", "-----BEGIN PUBLIC KEY-----\nMCowBQYDK2VwAyEAGb9ECWmEzf6FQbrBZ9w7lshQhqowtrbLDFw4rXAxZuE=\n-----END PUBLIC KEY-----", "P-256 curve")]
    public void A_store_build_starts_only_with_a_production_host_and_a_code_signing_key(string host, string key, string? problem)
    {
        var settings = new BuildSettings { HotPatchProductionHost = host, CodeSigningPublicKey = key };

        var said = StoreSettings.Problem(settings);

        // A null problem means the settings must be accepted. Otherwise only a fragment of the
        // message is matched, so the rest of its wording can change without breaking the rows.
        if (problem is null) Assert.Null(said);
        else Assert.Contains(problem, said);
    }

    [Fact]
    public void The_studio_configuration_lies_under_the_command_line_one()
    {
        // The second argument wins for a shared key, so ShopVer goes from 2 to 3, while GameName
        // survives from the first. The comment and the trailing comma must be tolerated, and the
        // result comes out compact.
        var merged = StoreSettings.Merge("""{ "GameName": "acme_puzzle", "ShopVer": 2 }""", """{ "ShopVer": 3, /* by hand */ }""");

        Assert.Equal("""{"GameName":"acme_puzzle","ShopVer":3}""", merged);
    }
}

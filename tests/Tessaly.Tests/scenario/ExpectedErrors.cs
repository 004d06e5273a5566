using Tessaly.Platform;

namespace Tessaly.Tests.Scenario;

/// <summary>
/// The error lines a test expects the game to write to its debug log. A rig that drives the game checks
/// them when it is disposed: an error line that contains none of the expected texts fails the test, so a
/// failing routine or a caught exception cannot pass unnoticed.
/// </summary>
internal sealed class ExpectedErrors(MemoryDebugLog log)
{
    private readonly List<string> expected = [];

    /// <summary>Declares that error lines containing <paramref name="text"/> are part of the test.</summary>
    public void Expect(string text) => expected.Add(text);

    /// <summary>Fails with every error line the test did not declare.</summary>
    public void Verify()
    {
        var unexpected = log.Errors.Where(e => !expected.Exists(t => e.Contains(t, StringComparison.Ordinal))).ToArray();
        if (unexpected.Length > 0)
        {
            Assert.Fail("the game logged errors the test did not expect:\n" + string.Join("\n", unexpected));
        }
    }
}

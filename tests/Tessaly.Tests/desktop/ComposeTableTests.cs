using System.Runtime.InteropServices;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

/// <summary>The window opens with an empty compose table: libX11 reads XCOMPOSEFILE from the C library's
/// environment, which must hold the empty file during the opening and its old value afterwards.</summary>
public sealed class ComposeTableTests
{
    private const string Variable = "XCOMPOSEFILE";

    [Theory]
    [InlineData(null)]
    [InlineData("/home/someone/.XCompose")]
    public void The_opening_sees_an_empty_table_and_the_old_value_comes_back(string? before)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the compose table is libX11's, on Linux");
        }
        var saved = Get();
        try
        {
            Set(before);
            string? during = null;
            ComposeTable.Skipped(() => during = Get());
            Assert.Equal("/dev/null", during);
            Assert.Equal(before, Get());

            // A failed opening gives the old value back as well.
            Assert.Throws<InvalidOperationException>(() => ComposeTable.Skipped(() => throw new InvalidOperationException()));
            Assert.Equal(before, Get());
        }
        finally
        {
            Set(saved);
        }
    }

    private static string? Get() => Marshal.PtrToStringUTF8(GetEnv(Variable));

    private static void Set(string? value)
    {
        Assert.Equal(0, value is null ? UnsetEnv(Variable) : SetEnv(Variable, value, 1));
    }

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}

using Platform.UI;
using Platform.Threading;

namespace Platform.Tests.UI;

public class LabelTests
{
    [Fact]
    public void TextsSetFromSpansReadBackAndSteadyTextsAllocateNothing()
    {
        var label = new Label { Text = "start" };
        Span<char> buffer = stackalloc char[16];
        "42%".CopyTo(buffer);
        label.SetText(buffer[..3]);
        Assert.Equal("42%", label.Text);
        Assert.True(label.Chars.SequenceEqual("42%"));

        ThreadAllocation allocation = ThreadAllocation.Start();
        for (int i = 0; i < 100; i++)
        {
            i.TryFormat(buffer, out int n, provider: CultureInfo.InvariantCulture);
            label.SetText(buffer[..n]);
        }
        Assert.Equal(0, allocation.Bytes);
        Assert.True(label.Chars.SequenceEqual("99"));

        label.SetText(new string('x', 200));
        Assert.Equal(200, label.Text.Length);
        label.Text = "plain";
        Assert.True(label.Chars.SequenceEqual("plain"));
    }
}

using Platform.Threading;
using Platform.UI;

namespace Platform.Tests.UI;

public class SpanTextTests
{
    [Fact]
    public void PiecesGoInOrderInTheInvariantCultureAndWhatDoesNotFitIsDropped()
    {
        using (CultureScope.Use("fr-FR"))
        {
            Span<char> buffer = stackalloc char[64];
            SpanText text = new SpanText(buffer).Add("h=").Add(1234.5678, "G5").Add(" n=").Add(7, "00").Add(" v=").Add(0.0, "##.###").Add("|");
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "h={0:G5} n={1:00} v={2:##.###}|", 1234.5678, 7, 0.0), text.Written.ToString());

            Span<char> small = stackalloc char[6];
            SpanText cut = new SpanText(small).Add("abc").Add(12345.0).Add("de");
            Assert.Equal("abcde", cut.Written.ToString());

            ThreadAllocation allocation = ThreadAllocation.Start();
            for (int i = 0; i < 100; i++)
                _ = new SpanText(buffer).Add("t=").Add(i * 0.1, "G5").Add(" k=").Add(i).Length;
            Assert.Equal(0, allocation.Bytes);
        }
    }
}

namespace TestSupport;

/// <summary>
/// Sets the current culture (and the UI culture) until disposed, then restores what was there: the
/// tests prove that numbers are read and written the same in any culture.
/// </summary>
internal readonly struct CultureScope : IDisposable
{
    private readonly CultureInfo saved, savedUi;

    private CultureScope(CultureInfo culture)
    {
        (saved, savedUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    /// <summary>The culture of <paramref name="name"/> ("" for the invariant one) until the scope ends.</summary>
    public static CultureScope Use(string name) => new(CultureInfo.GetCultureInfo(name));

    /// <summary>The result of <paramref name="action"/> run under the culture of <paramref name="name"/>.</summary>
    public static T With<T>(string name, Func<T> action)
    {
        using (Use(name))
            return action();
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = saved;
        CultureInfo.CurrentUICulture = savedUi;
    }
}

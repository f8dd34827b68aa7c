namespace Runtime.Core.Tests.Math;

/// <summary>Runs a piece of code under a given current culture and restores the previous one.</summary>
internal static class CultureRun
{
    public static T With<T>(string name, Func<T> action)
    {
        CultureInfo saved = CultureInfo.CurrentCulture, savedUi = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            CultureInfo.CurrentUICulture = savedUi;
        }
    }

    public static T Invariant<T>(Func<T> action) => With("", action);
}

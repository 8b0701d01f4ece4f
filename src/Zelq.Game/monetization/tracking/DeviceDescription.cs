using System.Globalization;
using System.Runtime.InteropServices;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>What the start-up tracking event says about the machine the game runs on.</summary>
public static class DeviceDescription
{
    private const string ProductNameFile = "/sys/class/dmi/id/product_name";

    /// <summary>The machine's product name where the firmware tells it, else the operating system.</summary>
    public static string Model()
    {
        try
        {
            if (File.Exists(ProductNameFile))
            {
                var name = File.ReadAllText(ProductNameFile).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable here; the operating system stands in.
        }
        return RuntimeInformation.OSDescription;
    }

    public static string Name() => Environment.MachineName;

    /// <summary>The language's English name without region ("German" for de-AT); "Unknown" for none.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        while (!culture.IsNeutralCulture && culture.Parent.Name.Length > 0)
            culture = culture.Parent;
        return culture.Name.Length == 0 ? "Unknown" : culture.EnglishName;
    }
}

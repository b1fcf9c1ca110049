using System.Drawing;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Selenium.Axe;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>
/// Debian's chromium, headless, with a profile of its own that is deleted afterwards, and the
/// checks every console page gets: an accessibility scan and a screenshot at a laptop's and a phone's size.
/// </summary>
public sealed class ConsoleBrowser : IDisposable
{
    public const string ChromiumPath = "/usr/bin/chromium";
    public const string DriverPath = "/usr/bin/chromedriver";

    public static readonly Size Laptop = new(1366, 768);
    public static readonly Size Phone = new(390, 844);

    /// <summary>Where screenshots go: $CONSOLE_SCREENSHOTS, else a folder beside the tests.</summary>
    public static readonly string ShotsFolder = Environment.GetEnvironmentVariable("CONSOLE_SCREENSHOTS") is { Length: > 0 } folder
        ? folder
        : Path.Combine(AppContext.BaseDirectory, "console-screenshots");

    /// <summary>
    /// The axe engine Selenium.Axe carries. Its C# half is built against the driver assembly's
    /// old name ("WebDriver", now "Selenium.WebDriver") and cannot be loaded beside today's driver,
    /// so the engine is run the way that half runs it: injected, then asked for the violations.
    /// </summary>
    private static readonly Lazy<string> AxeScript = new(() =>
    {
        using var stream = typeof(AxeResult).Assembly.GetManifestResourceStream("Selenium.Axe.Resources.axe.min.js")!;
        return new StreamReader(stream).ReadToEnd();
    });

    private readonly string _profile;
    private readonly Uri _server;

    public ConsoleBrowser(Uri server)
    {
        _server = server;
        _profile = Path.Combine(Path.GetTempPath(), "sizzlebun-chromium-" + Guid.NewGuid().ToString("N"));
        var options = new ChromeOptions { BinaryLocation = ChromiumPath };
        options.AddArguments("--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + _profile,
            $"--window-size={Laptop.Width},{Laptop.Height}");
        // Chromium refuses to start its sandbox as root; only then is it switched off.
        if (Environment.IsPrivilegedProcess)
            options.AddArgument("--no-sandbox");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        Driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    public ChromeDriver Driver { get; }

    public void Open(string path) => Driver.Navigate().GoToUrl(new Uri(_server, path));

    public IWebElement Find(string css) => Until(() => Driver.FindElements(By.CssSelector(css)).FirstOrDefault(), css);

    /// <summary>The first input whose label reads <paramref name="label"/>.</summary>
    public IWebElement Field(string label) =>
        Until(() => Driver.FindElements(By.XPath($"//label[normalize-space()=\"{label}\"]")).Select(l => l.GetAttribute("for"))
            .Where(id => !string.IsNullOrEmpty(id)).Select(id => Driver.FindElement(By.Id(id!))).FirstOrDefault(), label);

    public IWebElement Button(string text) =>
        Until(() => Driver.FindElements(By.XPath($"//button[normalize-space()='{text}']")).FirstOrDefault(e => e.Enabled), text);

    /// <summary>Waits for <paramref name="find"/> to give something, as a page's script fills it in.</summary>
    public static T Until<T>(Func<T?> find, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            try
            {
                if (find() is { } found && (found is not bool b || b))
                    return found;
            }
            catch (StaleElementReferenceException)
            {
                // Re-rendered meanwhile: look again.
            }
            Assert.True(DateTime.UtcNow < until, "not found in the page within 20 s: " + what);
            Thread.Sleep(50);
        }
    }

    public void WaitForText(string css, string text) =>
        Until(() => Driver.FindElements(By.CssSelector(css)).Any(e => (e.GetDomProperty("textContent") ?? "").Contains(text, StringComparison.Ordinal)),
            $"{css} containing {text}");

    /// <summary>No serious or critical accessibility violation on the page as it is now.</summary>
    public void CheckAccessibility(string page)
    {
        Driver.ExecuteScript(AxeScript.Value);
        var json = (string?)Driver.ExecuteAsyncScript("""
            const done = arguments[arguments.length - 1];
            axe.run(document, { resultTypes: ["violations"] }).then(
              (r) => done(JSON.stringify(r.violations.map((v) => ({ id: v.id, impact: v.impact, help: v.help, nodes: v.nodes.map((n) => n.html) })))),
              (e) => done(JSON.stringify([{ id: "axe-error", impact: "critical", help: String(e), nodes: [] }])));
            """);
        var bad = System.Text.Json.Nodes.JsonNode.Parse(json ?? "[]")!.AsArray()
            .Where(v => v!["impact"]?.GetValue<string>() is "serious" or "critical")
            .Select(v => $"{v!["id"]} ({v["impact"]}): {v["help"]} at {string.Join(", ", v["nodes"]!.AsArray())}").ToList();
        Assert.True(bad.Count == 0, $"{page}: " + string.Join("\n", bad));
    }

    /// <summary>The whole page at a laptop's width and at a phone's, then back to the laptop.</summary>
    public void Screenshot(string name)
    {
        Directory.CreateDirectory(ShotsFolder);
        foreach (var (size, label) in new[] { (Laptop, "laptop"), (Phone, "phone") })
        {
            Driver.Manage().Window.Size = size;
            // The window is taller than the page area by the browser's own frame.
            var height = Convert.ToInt32(Driver.ExecuteScript(
                "window.scrollTo(0, 0); return document.documentElement.scrollHeight + window.outerHeight - window.innerHeight"),
                System.Globalization.CultureInfo.InvariantCulture);
            Driver.Manage().Window.Size = new Size(size.Width, Math.Clamp(height, size.Height, 8000));
            Driver.GetScreenshot().SaveAsFile(Path.Combine(ShotsFolder, $"{name}-{label}.png"));
        }
        Driver.Manage().Window.Size = Laptop;
    }

    public void Dispose()
    {
        Driver.Quit();
        Driver.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // A profile chromium still holds is left to the temp cleaner.
        }
    }
}

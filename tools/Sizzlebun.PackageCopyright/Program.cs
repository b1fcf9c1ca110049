using Sizzlebun.PackageCopyright;

// scripts/package: the game's copyright file, from its publish folder and the restore that made it.
if (args.Length != 7)
{
    Console.Error.WriteLine("usage: Sizzlebun.PackageCopyright TEMPLATE PUBLISHED INSTALLED_AS ASSETS_JSON RUNTIME_ID LICENSE_TEXTS PROGRAM_NAME");
    return 2;
}
try
{
    var origins = PublishedFiles.Read(args[3], args[4]);
    Console.Write(CopyrightFile.Write(File.ReadAllText(args[0]), args[1], args[2], origins, args[5], args[6]));
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException or System.Xml.XmlException)
{
    Console.Error.WriteLine("Sizzlebun.PackageCopyright: " + e.Message);
    return 1;
}

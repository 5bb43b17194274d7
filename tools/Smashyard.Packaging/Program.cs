using Smashyard.Packaging;

// Lays out published builds and writes the archives players download (scripts/package.sh runs it):
//   pack VERSION OUT_DIR STAGE_DIR TARGET=PUBLISHED_DIR ...   (targets: linux-x64 win-x64 osx-arm64 osx-x64 server)
//   check VERSION OUT_DIR TARGET ...                          looks inside the archives already in OUT_DIR
//   ico FILE                                                  the Windows icon, which the publish builds into Smashyard.exe
if (args is ["ico", var icoFile])
{
    File.WriteAllBytes(icoFile, IconFiles.Ico(Smashyard.Game.AppIcon.Draw));
    return 0;
}
if (args.Length < 3 || args[0] is not ("pack" or "check"))
{
    Console.Error.WriteLine("usage: pack VERSION OUT_DIR STAGE_DIR TARGET=PUBLISHED_DIR ... | check VERSION OUT_DIR TARGET ... | ico FILE");
    return 2;
}
string version = args[1], output = args[2];
Directory.CreateDirectory(output);
int failures = 0;
bool pack = args[0] == "pack";
foreach (var arg in args.Skip(pack ? 4 : 3))
{
    var name = pack ? arg.Split('=', 2)[0] : arg;
    if (TargetNames.Parse(name) is not { } target || (pack && !arg.Contains('=')))
    {
        Console.Error.WriteLine($"unknown target '{arg}'");
        return 2;
    }
    var archive = Path.Combine(output, target.ArchiveName(version));
    if (pack)
    {
        var folder = PackageLayout.Lay(target, arg.Split('=', 2)[1], version, args[3]);
        File.Delete(archive);
        if (archive.EndsWith(".zip", StringComparison.Ordinal)) Archives.Zip(folder, archive);
        else Archives.TarGz(folder, archive);
    }
    var problems = ArchiveCheck.Problems(target, archive, version);
    foreach (var p in problems) Console.Error.WriteLine($"{Path.GetFileName(archive)}: {p}");
    if (problems.Count > 0) failures++;
    else Console.WriteLine($"{archive} ({new FileInfo(archive).Length / (1024.0 * 1024):F1} MiB): all parts present");
}
return failures == 0 ? 0 : 1;

/*
 * Maps the first command-line word to a generator and runs it against the repository. Run prints
 * the usage for an empty command line; otherwise it asks Repo.Root for the root folder and hands
 * that to the chosen generator, which derives its own paths from it. The exit code is 0 once a
 * command has returned and 2 when the usage was printed instead, while exceptions pass on to the
 * caller.
 */
using Nebrix.AssetGen.Art;
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen;

public static class Cli
{
    const string Usage = """
        usage: dotnet run --project tools/AssetGen -- <what> [args]
          sprites                 all sprite atlases under assets/Resources/spriteAtlas
          images                  loose images (backgrounds) under assets/Resources
          sounds                  every sound under assets/Resources/audio
          levels                  level files past the authored ones and the level summary
                                  under assets/Resources/data (run bundles afterwards), then the level table
          level-table             plays every level with the game's shooter, the ship held at its start point:
                                  peak live bullets and bullets per second near the ship
          charset                 characters the font must hold -> tools/font/charset.txt
          bundles [--out folder]  bundles and the md5 list under assets/StreamingAssets (and data/md5),
                                  or only into another folder (a file server's resource version)
          pack <folder> <atlas> [outFolder]
                                  packs the loose PNGs of a folder into one atlas
          preview <png> <out> [scale]  a PNG over a dark checker, for looking at atlases
          all                     sprites, images, sounds, bundles
        """;

    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.WriteLine(Usage); return 2; }
        // Resolved before the switch, so outside the repository even an unknown word or "preview"
        // throws here; only an empty command line gets its usage text without a root.
        string root = Repo.Root();
        switch (args[0])
        {
            case "sprites": Sprites(root); break;
            case "images": Images(root); break;
            case "sounds": Sounds(root); break;
            case "levels": Levels.LevelGen.Write(root); Levels.LevelGen.PrintTable(root); break;
            case "level-table": Levels.LevelGen.PrintTable(root); break;
            case "charset": Fonts.Charset.Write(root); break;
            // The out folder is resolved against the working folder, not the root. A null folder
            // selects the shipped set, which also rewrites data/md5.txt under assets/Resources.
            case "bundles": Bundles.BundlePacker.WriteShipped(root, args.Length > 2 && args[1] == "--out" ? Path.GetFullPath(args[2]) : null); break;
            case "pack":
                if (args.Length < 3) { Console.WriteLine(Usage); return 2; }
                LoosePacker.Pack(args[1], args[2], args.Length > 3 ? args[3] : Path.Combine(root, "assets/Resources/spriteAtlas"));
                break;
            case "preview": Preview.Write(args[1], args[2], args.Length > 3 ? int.Parse(args[3]) : 1); break;
            case "all":
                // Bundles go last because WriteShipped packs and hashes the files it finds on disk
                // at that moment, and leaves out a sound whose .wav does not exist yet.
                Sprites(root); Images(root); Sounds(root); Bundles.BundlePacker.WriteShipped(root);
                break;
            default: Console.WriteLine(Usage); return 2;
        }
        return 0;
    }

    static void Sprites(string root)
    {
        string dir = Path.Combine(root, "assets/Resources/spriteAtlas");
        // The name becomes the file name of both the PNG and the JSON. Builders are held as
        // delegates, so the drawing runs inside the parallel loop below.
        var atlases = new (string name, Func<List<SpriteDef>> build)[]
        {
            ("bullet", BulletArt.Build),
            ("head", HeadArt.Build),
            ("card", CardArt.Build),
            ("item", ItemArt.Build),
            ("text", TextArt.Build),
            ("ui", UiArt.Build),
            ("nebrix", ShooterArt.Build),
        };
        // Atlases are built concurrently, so builders must not share mutable state, and names must
        // differ or two workers would write the same file.
        Parallel.ForEach(atlases, a => AtlasPacker.Write(dir, a.name, a.build()));
    }

    static void Images(string root) => Backgrounds.Write(Path.Combine(root, "assets/Resources"));

    static void Sounds(string root) => Audio.SoundList.Write(Path.Combine(root, "assets/Resources"));
}

/// <summary>Finds the repository root (the folder holding Nebrix.slnx) from the working folder up.</summary>
public static class Repo
{
    public static string Root()
    {
        // From /r/tools/AssetGen the walk tests that folder, then /r/tools, then /r; Parent is
        // null above the top folder, which ends it.
        var d = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Nebrix.slnx"))) d = d.Parent;
        if (d == null) throw new InvalidOperationException("run inside the repository (no Nebrix.slnx above the working folder)");
        return d.FullName;
    }
}

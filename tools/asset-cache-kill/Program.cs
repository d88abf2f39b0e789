using AssetCacheKill;

// write PORT DIR: serve and download into the cache at DIR until killed.
// check PORT DIR: start as the game would over DIR and print what the cache serves, as one JSON line.
if (args.Length != 3 || !int.TryParse(args[1], out var port) || args[0] is not ("write" or "check"))
{
    Console.Error.WriteLine("usage: AssetCacheKill write|check PORT DATA_DIR");
    return 2;
}
Harness.Prepare(port, args[2]);
return args[0] == "write" ? Writer.Run(port) : Checker.Run(port);

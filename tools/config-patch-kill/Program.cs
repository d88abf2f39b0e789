using Ambrel.Data;
using ConfigPatchKill;
using Tools.Shared;

// kill test: "run" kills workers at random moments and checks each next start; "work" is the worker.
var mode = args.Length > 0 ? args[0] : "run";
if (mode == "work")
{
    await Workload.Work(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}

var kills = KillTest.Option(args, "--kills", 200);
var seed = KillTest.Option(args, "--seed", 20261124);
var maxDelay = KillTest.Option(args, "--max-delay-ms", 400);
var directory = Path.Combine(Path.GetTempPath(), "config-patch-kill-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(directory);
var random = new Random(seed);

int inconsistent = 0, journals = 0, leftovers = 0, leftAfterStart = 0, changed = 0;
string? lastState = null;
Console.WriteLine($"kill test: {kills} kills, seed {seed}, kill 0-{maxDelay} ms after the worker is ready, in {directory}");
for (var kill = 1; kill <= kills; kill++)
{
    using (var worker = KillTest.StartWorker("work", directory, random.Next().ToString(System.Globalization.CultureInfo.InvariantCulture)))
    {
        if (worker.StandardOutput.ReadLine() != "ready")
        {
            Console.WriteLine($"kill {kill}: the worker did not start");
            return 2;
        }
        Thread.Sleep(random.Next(maxDelay + 1));
        worker.Kill(entireProcessTree: true);
        worker.WaitForExit();
    }

    var data = Path.Combine(directory, "data");
    if (File.Exists(Path.Combine(data, PatchStore.JournalFileName)))
        journals++;
    if (Directory.Exists(data) && Directory.EnumerateFiles(data, "*.tmp", SearchOption.AllDirectories).Any())
        leftovers++;

    using var engine = Workload.OpenEngine(directory);
    var context = Workload.Start(engine);
    var problems = Workload.Check(context, engine);
    leftAfterStart += Directory.EnumerateFiles(data, "*.tmp", SearchOption.AllDirectories).Count();
    var state = File.Exists(Path.Combine(data, ConfigTools.LastPatchFileName)) ? File.ReadAllText(Path.Combine(data, ConfigTools.LastPatchFileName)) : "";
    if (state != lastState)
        changed++;
    lastState = state;
    if (problems.Count > 0)
    {
        inconsistent++;
        Console.WriteLine($"kill {kill}: inconsistent start: {string.Join("; ", problems)}");
    }
    if (kill % 20 == 0)
        Console.WriteLine($"{kill} kills, {inconsistent} inconsistent starts so far");
}

Console.WriteLine($"{kills} kills: {inconsistent} inconsistent starts; {journals} starts completed an interrupted patch change from its journal, " +
    $"{leftovers} found temporary files of interrupted writes, {leftAfterStart} temporary files left after the next start, {changed} found a stored patch other than the previous start's");
try
{
    Directory.Delete(directory, recursive: true);
}
catch (IOException)
{
}
return inconsistent == 0 ? 0 : 1;

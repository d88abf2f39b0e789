using System.Diagnostics;
using System.Globalization;
using ImpressionQueueKill;
using Publisher;
using Tools.Shared;

// kill test: "run" kills workers at random moments and checks what the stand-in took; "work" is the worker.
if (args.Length > 0 && args[0] == "work")
{
    ImpressionWorker.Work(args[1], new Uri(args[2]), int.Parse(args[3], CultureInfo.InvariantCulture), drainOnly: args[4] == "drain");
    return 0;
}

var kills = KillTest.Option(args, "--kills", 200);
var seed = KillTest.Option(args, "--seed", 20261130);
var maxDelay = KillTest.Option(args, "--max-delay-ms", 400);
var directory = Path.Combine(Path.GetTempPath(), "impression-queue-kill-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(directory);
var random = new Random(seed);
await using var server = await PublisherServer.StartAsync();
Console.WriteLine($"kill test: {kills} kills, seed {seed}, kill 0-{maxDelay} ms after the worker is ready, stand-in at {server.BaseUrl}, in {directory}");

var queued = new List<int>();
for (var kill = 1; kill <= kills; kill++)
{
    using var worker = Start(kill * 10_000, "queue");
    if (worker.StandardOutput.ReadLine() != "ready")
    {
        Console.WriteLine($"kill {kill}: the worker did not start");
        return 2;
    }
    var reading = Task.Run(() =>
    {
        string? line;
        while ((line = worker.StandardOutput.ReadLine()) is not null)
            if (int.TryParse(line, CultureInfo.InvariantCulture, out var number))
                lock (queued)
                    queued.Add(number);
    });
    Thread.Sleep(random.Next(maxDelay + 1));
    worker.Kill(entireProcessTree: true);
    worker.WaitForExit();
    reading.Wait();
    if (kill % 20 == 0)
        Console.WriteLine($"{kill} kills, {queued.Count} impressions queued so far, {server.State.Received.Impressions.Count} taken");
}

using (var last = Start(0, "drain"))
{
    last.StandardOutput.ReadToEnd();
    last.WaitForExit();
}

var taken = server.State.Received.Impressions.Select(i => (int)i.Record["seq"]!).ToList();
var lost = queued.Except(taken).Count();
var duplicates = taken.Count - taken.Distinct().Count();
var outOfOrder = taken.Zip(taken.Skip(1)).Count(pair => pair.Second < pair.First);
var unannounced = taken.Distinct().Except(queued).Count();
Console.WriteLine($"{kills} kills: {queued.Count} impressions queued, {taken.Count} taken by the stand-in: {lost} lost, {duplicates} duplicates, {outOfOrder} out of order " +
    $"({unannounced} taken that the killed worker had not yet announced); {server.Requests.Count("/send-data/v1") + server.Requests.Count("/send-data/ironsource/v1")} requests recorded");
try
{
    Directory.Delete(directory, recursive: true);
}
catch (IOException)
{
}
return lost == 0 && duplicates == 0 && outOfOrder == 0 ? 0 : 1;

Process Start(int firstNumber, string mode) =>
    KillTest.StartWorker("work", directory, server.BaseUrl.AbsoluteUri, firstNumber.ToString(CultureInfo.InvariantCulture), mode);

// Writes preferences in a tight loop until killed, so a test can kill it mid-write.
// Each round stores the same round number under an int key and a text key.
using Platform.Storage;

using var store = new PreferenceStore(args[0]);
for (var round = 1; ; round++)
{
    store.SetInt("round", round);
    store.SetString("roundText", new string('x', 2000) + round);
    if (round == 50)
        Console.WriteLine("writing");
}

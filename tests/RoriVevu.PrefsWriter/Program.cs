using System.Globalization;
using RoriVevu.Engine.Persistence;

// Test helper for the kill test: saves ever-growing values into the store in the given folder
// until it is killed, printing "saved N" once save N is complete. Every key holds N (or N * 0.5,
// or "save N") after save N, so whatever survives a kill can be checked against the last line.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: RoriVevu.PrefsWriter FOLDER");
    return 2;
}

const int Keys = 100;
using var store = PrefsStore.Open(args[0], line => Console.Error.WriteLine(line));

// Carry on from what the last, killed run left, so values only ever grow.
int n = store.GetInt("n");
while (true)
{
    n++;
    for (int k = 0; k < Keys; k++) store.SetInt("k" + k.ToString(CultureInfo.InvariantCulture), n);
    store.SetFloat("f", n * 0.5f);
    store.SetString("s", "save " + n.ToString(CultureInfo.InvariantCulture));
    // The 32-bit limits must come back exactly.
    store.SetInt("max", int.MaxValue);
    store.SetInt("min", int.MinValue);
    store.SetInt("n", n);
    store.Save();
    Console.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));

    // Left to the background writer, which may race the next save.
    store.SetInt("unsaved", n);
}

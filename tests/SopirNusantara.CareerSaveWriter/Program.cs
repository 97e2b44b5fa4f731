using System.Globalization;
using SopirNusantara.Game.Career;

// Every pass is one finished trip worth 1000: the day counts the trips, so a reader can check that money and day
// still agree after a kill. The day is printed only once its save is on disk.
if (args.Length != 1) return 2;
var save = new CareerSave(args[0]);
CareerState s = save.Load(() => CareerState.StartWith(new BusOffer("mini", 1, 0, 20, 10), 80f), out _, out _);
while (true)
{
    s.Day++;
    s.Record(new TripRecord("1", "Uji", "mini", 1, 1_000, 0, 100, s.Day));
    if (save.Save(s) is { } problem)
    {
        Console.Error.WriteLine(problem);
        return 1;
    }
    Console.WriteLine(s.Day.ToString(CultureInfo.InvariantCulture));
}

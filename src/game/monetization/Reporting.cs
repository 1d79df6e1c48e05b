using System.Globalization;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The run's ad calls, in order, and a report of them for the log: how many of each kind, and for
/// every show how long after its loads it came. One lives in a run's services; the adapters record
/// into it and the host prints it at exit.
/// </summary>
public sealed class Reporting(Engine engine)
{
    public readonly List<ReportItem> list = [];

    public void AddItem(string name) => list.Add(new ReportItem(name, (float)engine.Time.Time));

    public void printList()
    {
        var log = engine.Log;
        log.Info("****************** REPORT ****************************\n\n");
        log.Info("Ini SDK Called = " + Count("I"));
        log.Info("Load Ads  Called = " + Count("L"));
        log.Info("Show Ads  Called = " + Count("S"));
        float loads = 0, lastLoad = 0;
        foreach (var item in list)
        {
            if (item.name == "L")
            {
                loads++;
                lastLoad = item.time;
            }
            else if (item.name == "S")
            {
                if (loads == 0 || lastLoad == 0)
                {
                    log.Info("Error !!!!!!! No Load Called or Load time is too short please fix");
                    continue;
                }
                log.Info("Load called before " + Number(item.time - lastLoad) + "sec and " + Number(loads) + "  ads loaded");
                loads = 0;
                lastLoad = 0;
            }
        }
        log.Info("****************** REPORT END ****************************\n\n");
    }

    private int Count(string name) => list.Count(i => i.name == name);

    private static string Number(float value) => value.ToString("G7", CultureInfo.CurrentCulture);
}

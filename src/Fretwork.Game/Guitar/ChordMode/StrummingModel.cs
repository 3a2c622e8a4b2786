using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// The strumming patterns turned into timed steps at the current tempo. A timed step is [delay in
/// seconds after the previous step, note length in seconds, what sounds]; each pattern ends with a
/// rest that fills it to two measures. One model for the whole run, made by the shell.
/// </summary>
public class StrummingModel
{
    public const int SLOTS_COUNT = 6;
    public const double TICKS_PER_BEAT = 960;
    public const double DEFAULT_TEMPO = 100;

    private readonly List<Strumming> strummingSource = new();
    private readonly List<double[]>[] strummingPatterns = new List<double[]>[SLOTS_COUNT];
    private StrummingContainer strummingContainer;
    private double tempo = DEFAULT_TEMPO;
    private double lastTime, last2Time, tmpTime, tmp2Time;

    public StrummingModel()
    {
        for (var i = 0; i < SLOTS_COUNT; i++) strummingPatterns[i] = new List<double[]>();
        LoadStrummingFromXml();
    }

    public double Tempo => tempo;

    public IReadOnlyList<Strumming> Patterns => strummingSource;

    public void UpdateTempo(double newTempo)
    {
        tempo = newTempo;
        RefreshStrumming();
    }

    public List<double[]> GetStrummingPattern(int index) => strummingPatterns[index];

    /// <summary>Seconds from the pattern's start to measure m, beat b, tick t.</summary>
    public static double CalculateStartTime(double m, double b, double t, double metrum, double tempo) =>
        (t + (b - 1) * TICKS_PER_BEAT + (m - 1) * metrum * TICKS_PER_BEAT) / (16 * tempo);

    /// <summary>A length in ticks as seconds; 0 or less stays as it is.</summary>
    public static double CalculateEndTime(double t4, double tempo) => t4 > 0 ? t4 / (16 * tempo) : t4;

    /// <summary>Two measures, in seconds.</summary>
    public static double PatternLength(double metrum, double tempo) => 2 * metrum * TICKS_PER_BEAT / (16 * tempo);

    private void LoadStrummingFromXml()
    {
        strummingContainer = StrummingContainer.Load();
        foreach (var data in strummingContainer?.strummingXmlDataArray ?? Array.Empty<StrummingXmlData>())
            if (data != null) strummingSource.Add(new Strumming(data));
        if (strummingSource.Count > SLOTS_COUNT)
            Log.Warning($"Strumming definitions hold {strummingSource.Count} patterns; only the first {SLOTS_COUNT} are used");
        strummingContainer = null;
        CreateStrumming();
    }

    private void CreateStrumming() => BuildSteps(refresh: false);

    private void RefreshStrumming() => BuildSteps(refresh: true);

    private void BuildSteps(bool refresh)
    {
        for (var k = 0; k < strummingSource.Count && k < SLOTS_COUNT; k++)
        {
            var pattern = strummingSource[k];
            var steps = strummingPatterns[k];
            lastTime = 0;
            last2Time = 0;
            var j = 0;
            foreach (var s in pattern.StringTiming)
            {
                tmpTime = CalculateStartTime(s[0], s[1], s[2], pattern.Metrum, tempo);
                tmp2Time = CalculateEndTime(s[3], tempo);
                Put(steps, j++, new[] { tmpTime - lastTime, tmp2Time, s[5] }, refresh);
                lastTime = tmpTime;
                last2Time = tmp2Time;
            }
            var length = PatternLength(pattern.Metrum, tempo);
            Put(steps, j, new[] { length - lastTime, length - last2Time, -1.0 }, refresh);
        }
    }

    private static void Put(List<double[]> steps, int index, double[] step, bool refresh)
    {
        if (refresh && index < steps.Count) steps[index] = step;
        else steps.Add(step);
    }
}

namespace Tarnwick.Bench;

/// <summary>
/// One benchmark of the runner. Implementations are found by reflection, so adding a
/// benchmark is adding a file. Run prints its figures and ends with one line of the form
/// "NAME: key=value key=value".
/// </summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    void Run(TextWriter output);
}

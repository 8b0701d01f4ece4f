using BenchmarkDotNet.Attributes;
using Zelq.Game.Economy;

namespace Zelq.Benchmarks.Save;

/// <summary>
/// One write of a typical save record: JSON on the main thread, then gzip, encryption, the write of the
/// temporary file with its flush to disk, and the rename over the old file on the worker.
/// </summary>
[MemoryDiagnoser]
public class SaveWriteBenchmark
{
    private const string Passphrase = "bench^Passphrase-of=30+chars!x";

    private string dir = "";
    private string path = "";
    private SaveObject record = null!;
    private string json = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("zelq-bench-save-").FullName;
        path = Path.Combine(dir, "mdata.dat");
        record = SaveObject.CreateDefault();
        record.cachedV = 2_350_000;
        record.daily = "6f1c2a9e-4b7d-4c55-9a51-0d3f0b8e2c11";
        record.weekly = "a2d94f10-77c3-4e0b-8f6e-5b1e2c9d7a40";
        record.countryIso = "DE";
        record.ps.tutorialStep = 9;
        record.ps.ticketsBought = 137;
        record.ps.adsSequenceIndex = 3;
        record.ps.ticketsAds = 2;
        record.ps.nextAdReset = 1_798_675_200;
        json = record.ToJson();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark(Description = "serialize (main thread)")]
    public string Serialize() => record.ToJson();

    [Benchmark(Description = "compress + encrypt")]
    public byte[] CompressAndEncrypt() => EncryptSaveJob.BuildFileBytes(json, Passphrase);

    [Benchmark(Description = "whole write: serialize, compress, encrypt, write, flush, rename")]
    public void WholeWrite() => new EncryptSaveJob(path, record.ToJson(), Passphrase).Run();
}

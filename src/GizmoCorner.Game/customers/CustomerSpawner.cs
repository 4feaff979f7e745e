using System.Collections;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// Decides how many customers the shop may hold (as many per counted shelf as a shelf has standing points, as
/// many before any shelf is counted, and never more than the counter's line has places) and brings them in, 4 s
/// apart, from random templates at random spawn points. Owns the exit point customers walk to and the audio
/// source their voices play on.
/// </summary>
public class CustomerSpawner : Behaviour
{
    public static Action<int>? a_OnSpawnCustomer;
    public static Action? a_OnSpawnCustomersOnStart;
    public static Action? a_OnUpdateCustomersToSpawn;
    public static Action<AudioClip>? a_OnPlayCustomerResponse;

    public static CustomerSpawner? instance;

    /// <summary>A shelf's standing points: more customers than that walk in, find no room and walk out again.</summary>
    public const int CustomersPerShelf = 2;
    public const float SpawnInterval = 4f;
    public const float StartDelay = 1f;

    public ShelfSpawner? _shelfSpawner;
    public CashCounterInteractable? _cashCounter;
    public string folderPath = "";
    public List<Node> customerSpawnPoints = new();
    public Node? customerExitPoint;
    public int customersThreshold;
    public AudioSource? _audioSource;
    public int maxCustomersAllowed;
    public int totalCustomers;
    public int totalShelfsAvailable;
    public int customersDifference;
    public List<SceneObject> customerPrefabs = new();

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive) return;
        instance = this;
        Object.KeepAcrossScenes = true;
    }

    protected override void OnEnable()
    {
        a_OnSpawnCustomer += SpawnCustomer;
        a_OnSpawnCustomersOnStart += SpawnCustomersOnStart;
        a_OnUpdateCustomersToSpawn += UpdateCustomersToSpawn;
        a_OnPlayCustomerResponse += PlayCustomerResponse;
    }

    protected override void OnDisable()
    {
        a_OnSpawnCustomer -= SpawnCustomer;
        a_OnSpawnCustomersOnStart -= SpawnCustomersOnStart;
        a_OnUpdateCustomersToSpawn -= UpdateCustomersToSpawn;
        a_OnPlayCustomerResponse -= PlayCustomerResponse;
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        // By now the shelf spawner has restored or placed and counted its shelves.
        yield return MyHelper.GetWait(StartDelay);
        // The scene may be authored before its counter exists; the one counter of the scene is the one.
        SceneObject.FindFirstCached(ref _cashCounter);
        SetCustomersData();
        if (_shelfSpawner is { IsAlive: true } shelves && shelves.CheckShelfPoolFileAndKey())
            UpdateCustomersToSpawn();
        else
            maxCustomersAllowed = WithinTheLine(CustomersPerShelf);
    }

    /// <summary>
    /// Everyone in the shop must find a place in line once done shopping: one without a place stands at its
    /// shelf, out of line, for as long as the cashier takes over the checkouts ahead.
    /// </summary>
    private int WithinTheLine(int allowance) =>
        _cashCounter is { IsAlive: true } counter ? Math.Min(allowance, counter.billingQue.Count) : allowance;

    public void SetCustomersData()
    {
        customerPrefabs = ResourceFolders.LoadAll(folderPath);
        totalCustomers = customerPrefabs.Count;
    }

    public void UpdateCustomersToSpawn()
    {
        totalShelfsAvailable = _shelfSpawner is { IsAlive: true } shelves ? shelves.shelfPoolCounter : 0;
        maxCustomersAllowed = WithinTheLine(CustomersPerShelf * totalShelfsAvailable);
        if (MyHelper.totalCustomersSpawned >= maxCustomersAllowed) return;
        customersDifference = maxCustomersAllowed - MyHelper.totalCustomersSpawned;
        SpawnCustomer(customersDifference);
    }

    public void SpawnCustomersOnStart() => SpawnCustomer(maxCustomersAllowed);

    public void SpawnCustomer(int _amount)
    {
        int n = MyHelper.totalCustomersSpawned;
        if (n >= maxCustomersAllowed) return;
        if (!MyHelper.IsShopOpen) return;
        // A spawner kept from an earlier scene has lost its counter; it has no queue to admit into.
        if (_cashCounter is not { IsAlive: true } counter || n > counter.billingQue.Count) return;
        if (n >= customersThreshold) return;
        // Without a template or a spawn point a run has nothing to create.
        if (totalCustomers <= 0 || customerPrefabs.Count == 0 || customerSpawnPoints.Count == 0) return;
        StartRoutine(SpawnCustomerRoutine(_amount));
    }

    public IEnumerator SpawnCustomerRoutine(int _amount)
    {
        for (int i = 0; i < _amount; i++)
        {
            var template = customerPrefabs[Rand.Range(0, totalCustomers)];
            var point = customerSpawnPoints[Rand.Range(0, customerSpawnPoints.Count)];
            Instantiate(template, point.Position, point.Rotation);
            MyHelper.totalCustomersSpawned++;
            if (MyHelper.totalCustomersSpawned >= maxCustomersAllowed) yield break;
            yield return MyHelper.GetWait(SpawnInterval);
        }
    }

    public void PlayCustomerResponse(AudioClip _clip) => _audioSource?.PlayOneShot(_clip);
}

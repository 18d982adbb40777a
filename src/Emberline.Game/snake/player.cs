using Emberline.Engine;

namespace Emberline.Game.Snake;

/// <summary>The snake's head: stepping, steering, the opening zoom and the speed power-up's bar.</summary>
public sealed partial class player : Behaviour
{
    public float x;
    public float y;
    public float z;
    public float movimentoOrizzontale;
    public float movimentoVerticale;
    public float tempoTraUnAzione;
    public float speed = 0.001f;
    public float distanzaPercorsoPerAzione = 0.2f;
    public float durataSpeed = 5f;
    internal float PosizioneRispettoAlPrimoToccoX;
    internal float PosizioneRispettoAlPrimoToccoY;
    internal float PosizionePrimoToccoX;
    internal float PosizionePrimoToccoY;
    public float DirezioneX;
    public float DirezioneY;
    public bool trovaPosizioneMouse;
    public bool destra = true;
    public bool sinistra;
    public bool su;
    public bool giu;
    public bool powerOn;
    public int yellow;
    internal float presstime;
    public bool ControlSpeed;
    public SceneObject? GControlSpeed;
    public SceneObject? Power;
    public float timeSpeed;
    public float timerPower;
    public float countpower;
    public AudioSource? psciu;
    public AudioSource? muro;
    internal SceneObject? ondar;
    internal SceneObject? ondar1;
    internal SceneObject? ondal;
    internal SceneObject? ondal1;
    public bool cameraZoom = true;
    public float camerTime;
    public float distCamera = 120f;
    internal float timeSec;
}

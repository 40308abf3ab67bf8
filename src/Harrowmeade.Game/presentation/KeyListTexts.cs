namespace Harrowmeade.Game;

/// <summary>The desktop's keys as both settings windows list them, in the two languages: written once, shown twice.</summary>
public static class KeyListTexts
{
    public const string Rus = "Esc, P — пауза и продолжение\n+ / - — скорость игры (0,5x–3x)\nКолесо мыши — приближение\nЛевая кнопка — вести армию (поле, мини-карта)\nF3 — счётчик кадров\nF11, Alt+Enter — полный экран";
    public const string Eng = "Esc, P — pause and resume\n+ / - — game speed (0.5x–3x)\nMouse wheel — zoom\nLeft button — lead your army (field, minimap)\nF3 — frame readout\nF11, Alt+Enter — full screen";
}

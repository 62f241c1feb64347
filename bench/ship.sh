# Sourced by the measuring scripts: the shipping build the README gives, built and run as a player would.

# ship_build SOURCE_DIR OUT_DIR: builds the README's shipping build of the source tree into OUT_DIR
ship_build() {
  local cmd
  cmd=$(grep -oE 'dotnet publish src/[A-Za-z]+ [^`]*-o out' "$1/README.md" | head -1)
  [ -n "$cmd" ] || { echo "$1/README.md names no shipping build"; return 1; }
  (cd "$1" && ${cmd% -o out} -o "$2" --nologo -v quiet)
}

# ship_cmd DIR: the command that starts a shipping build (a native program, or an assembly run by dotnet)
ship_cmd() {
  if [ -e "$1/PenguinCove.dll" ] && [ ! -e "$1/libcoreclr.so" ]; then
    echo "dotnet $1/PenguinCove.dll"
  else
    echo "$1/PenguinCove"
  fi
}

# program_dir SOURCE_DIR: the project of the program that opens the window (the game's own project in older trees)
program_dir() {
  if [ -d "$1/src/PenguinCove" ]; then echo "$1/src/PenguinCove"; else echo "$1/src/Game"; fi
}

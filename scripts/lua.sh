# Script host needs: LuaJIT, the Debian Lua modules and a C compiler for the binding layer's shim.
# Sourced by scripts/setup.sh (after it defines ensure_apt). Not run.

# lua-cjson and lua-lpeg take the lua_* symbols from the process, so LuaJIT must be loaded globally.
LUA_APT=(libluajit-5.1-2 libluajit-5.1-dev lua-cjson lua-lpeg gcc libc6-dev)

# lua_env: exports what test and player processes need. LuaJIT is preloaded so that it is mapped
# before the runtime reserves its address space: its compiled code must lie within 2 GB of the
# library, and loaded late only a few MB of that window are free ("failed to allocate mcode memory").
lua_env() {
  local lib
  lib=$(lua_jit_library) || return 1
  case ":${LD_PRELOAD:-}:" in
    *":$lib:"*) ;;
    *) export LD_PRELOAD="${LD_PRELOAD:+$LD_PRELOAD:}$lib" ;;
  esac
}

# lua_multiarch [RUNTIME]: Debian's library folder name for a .NET runtime id (default: this machine's).
lua_multiarch() {
  case "${1:-}" in
    linux-x64) echo x86_64-linux-gnu ;;
    linux-arm64) echo aarch64-linux-gnu ;;
    "") case "$(uname -m)" in aarch64|arm64) echo aarch64-linux-gnu ;; *) echo x86_64-linux-gnu ;; esac ;;
    *) printf 'lua: no library folder known for runtime %s\n' "$1" >&2; return 1 ;;
  esac
}

# lua_jit_library [RUNTIME]: the path of libluajit-5.1.so.2 on this machine (for RUNTIME: that
# architecture's copy, as Debian installs a foreign one). `loomkit publish` bundles this file.
lua_jit_library() {
  local p arch
  if [ -n "${1:-}" ]; then
    arch=$(lua_multiarch "$1") || return 1
    p=/usr/lib/$arch/libluajit-5.1.so.2
    [ -e "$p" ] && { printf '%s\n' "$p"; return 0; }
    printf 'lua: %s not found; install libluajit-5.1-2 for that architecture\n' "$p" >&2
    return 1
  fi
  for p in /usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2 /usr/lib/aarch64-linux-gnu/libluajit-5.1.so.2 /usr/lib/libluajit-5.1.so.2; do
    [ -e "$p" ] && { printf '%s\n' "$p"; return 0; }
  done
  p=$(ldconfig -p 2>/dev/null | awk '/libluajit-5\.1\.so\.2 /{print $NF; exit}')
  [ -n "$p" ] && { printf '%s\n' "$p"; return 0; }
  printf 'lua: libluajit-5.1.so.2 not found; install %s\n' "${LUA_APT[*]}" >&2
  return 1
}

# lua_module_file NAME [RUNTIME]: the path of the native Lua module NAME (cjson, lpeg) as the client
# loads it, from Debian's Lua 5.1 module folder. `loomkit publish` bundles these files.
lua_module_file() {
  local arch p
  arch=$(lua_multiarch "${2:-}") || return 1
  p=/usr/lib/$arch/lua/5.1/$1.so
  [ -e "$p" ] && { printf '%s\n' "$p"; return 0; }
  printf 'lua: %s not found; install %s\n' "$p" "lua-$1" >&2
  return 1
}
